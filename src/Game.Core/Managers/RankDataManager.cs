using Ondravel.Engine;
using GameData;
using Ondravel.Engine.Device;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// The season calendar of the ranking, the worlds each season ranks and the rewards of each place. The players'
/// places are the server's. Made by <see cref="Instance"/> on first use; "now" is the wall clock's.
/// </summary>
public sealed class RankDataManager
{
    static RankDataManager() => EngineState.Resetting += Reset;

    private static RankDataManager? s_instance;

    private readonly OrderedDictionary<int, Season> _seasons = new();
    private List<SeasonRankReward> _rankRewards = new();
    private List<SeasonWorld> _seasonWorlds = new();

    private RankDataManager() => Load();

    /// <summary>The single manager; the first use loads the tables, and a load that fails throws to the caller.</summary>
    public static RankDataManager Instance => s_instance ??= new RankDataManager();

    /// <summary>Forgets the loaded tables, so the next use loads them again.</summary>
    internal static void Reset() => s_instance = null;

    /// <summary>Reads the three tables; a season id used twice fails the load.</summary>
    public void Load()
    {
        _seasons.Clear();
        foreach (Season season in Loader.GetData<Season>("Season_Season"))
        {
            if (!_seasons.TryAdd(season.SeasonId, season))
                throw new ArgumentException("Season_Season: the season id " + season.SeasonId + " is used by more than one row");
        }
        _rankRewards = Loader.GetData<SeasonRankReward>("Season_SeasonRankReward");
        _seasonWorlds = Loader.GetData<SeasonWorld>("Season_SeasonWorld");
    }

    public Season? GetSeasonData(int seasonId) => _seasons.GetValueOrDefault(seasonId);

    /// <summary>The first season in table order that started before now and ends after now (both strict).</summary>
    public Season? GetCurrentSeasonData()
    {
        DateTime now = WallClock.UtcNow;
        foreach (Season season in _seasons.Values)
        {
            if (FromUnix(season.StartTime) < now && now < FromUnix(season.EndTime))
                return season;
        }
        return null;
    }

    /// <summary>The running season, else the one that ended last (the earlier row on a tie), else null.</summary>
    public Season? GetCurrentOrFinishedSeasonData()
    {
        Season? current = GetCurrentSeasonData();
        if (current is not null)
            return current;
        DateTime now = WallClock.UtcNow;
        DateTime bestEnd = DateTime.MinValue;
        Season? best = null;
        foreach (Season season in _seasons.Values)
        {
            DateTime end = FromUnix(season.EndTime);
            if (end < now && end > bestEnd)
            {
                best = season;
                bestEnd = end;
            }
        }
        return best;
    }

    /// <summary>The season with the earliest start at or after the given season's end (the earlier row on a tie).</summary>
    public Season? GetNextSeasonData(int seasonId)
    {
        if (!_seasons.TryGetValue(seasonId, out Season? given))
            return null;
        Season? next = null;
        foreach (Season season in _seasons.Values)
        {
            if (season.StartTime >= given.EndTime && (next is null || season.StartTime < next.StartTime))
                next = season;
        }
        return next;
    }

    /// <summary>The reward rows of the season's board for the world, in table order, filtered as they are read.</summary>
    public IEnumerable<SeasonRankReward> GetRankRewardBySeason(int seasonId, string worldId)
    {
        foreach (SeasonRankReward row in _rankRewards)
        {
            if (row.ParentKey == seasonId && string.Equals(row.WorldId, worldId, StringComparison.Ordinal))
                yield return row;
        }
    }

    /// <summary>The worlds the season ranks, in table order (repeats kept).</summary>
    public List<string> GetSeasonWorlds(int seasonId)
    {
        var worlds = new List<string>();
        foreach (SeasonWorld row in _seasonWorlds)
        {
            if (row.ParentKey == seasonId)
                worlds.Add(row.WorldId);
        }
        return worlds;
    }

    private static DateTime FromUnix(int seconds) => TimeExtension.FromUnixTimeStamp(seconds);
}
