namespace Ondravel.Services.GameServices;

/// <summary>One score reported to a leaderboard of the local game service.</summary>
public sealed record LeaderboardScore(string LeaderboardId, string PlayerId, long Score);
