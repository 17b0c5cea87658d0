using System.Security.Cryptography;
using Ondravel.Engine.Device;

namespace Ondravel.Services.GameServices;

/// <summary>
/// The phone's game service (the Android one), kept locally: one local player per installation who signs in when
/// asked (or cancels, or fails, as <see cref="Outcome"/> says), signs out, and hands out an id token for the game
/// server: the player's id as subject, this game as audience, an expiry, signed with the service's key.
/// Answers come back at once, on the caller's thread.
/// </summary>
public sealed class LocalGameService
{
    /// <summary>The audience of the tokens: the game's id at the service.</summary>
    public const string DefaultAudience = "ondravel-local";
    public const string Issuer = "local-game-service";
    public const string PlayerFileName = "player-id.txt";

    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    private readonly IdTokenSigner _signer;

    public LocalGameService(IdTokenSigner signer, string playerId, string audience = DefaultAudience)
    {
        ArgumentNullException.ThrowIfNull(signer);
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        ArgumentException.ThrowIfNullOrEmpty(audience);
        _signer = signer;
        PlayerId = playerId;
        Audience = audience;
    }

    /// <summary>The game service of the running game; none until the start-up made one.</summary>
    public static LocalGameService? Default { get; set; }

    public string PlayerId { get; }

    public string Audience { get; }

    /// <summary>The public key of the service's signing key in PEM form, for the game server's verifier; none when not known.</summary>
    public string? PublicKeyPem { get; init; }

    /// <summary>What shows the leaderboards in a program that draws; without it none are shown.</summary>
    public ILocalGameServiceScreens? Screens { get; set; }

    /// <summary>How the next sign-ins end.</summary>
    public GameServiceOutcome Outcome { get; set; } = GameServiceOutcome.Authenticate;

    /// <summary>Whether sign-ins also make an id token (the game asks for one before it activates the service).</summary>
    public bool RequestsIdToken { get; private set; }

    public bool IsActive { get; private set; }

    public bool IsAuthenticated { get; private set; }

    /// <summary>How many sign-ins were asked for; tests read it.</summary>
    public int AuthenticateCount { get; private set; }

    /// <summary>The service of this installation: its key and player kept in <paramref name="folder"/>.</summary>
    public static LocalGameService Open(string folder, string audience = DefaultAudience)
    {
        GameServiceKeys keys = GameServiceKeys.LoadOrCreate(folder);
        string playerPath = Path.Combine(folder, PlayerFileName);
        string? player = File.Exists(playerPath) ? File.ReadAllText(playerPath).Trim() : null;
        if (string.IsNullOrEmpty(player) || player.Length > 64)
        {
            player = "g" + Convert.ToHexString(RandomNumberGenerator.GetBytes(10)).ToLowerInvariant();
            AtomicFile.WriteAllBytes(playerPath, System.Text.Encoding.ASCII.GetBytes(player));
        }
        return new LocalGameService(keys.Signer, player, audience) { PublicKeyPem = keys.PublicKeyPem };
    }

    /// <summary>Whether the next sign-ins make an id token.</summary>
    public void Configure(bool requestIdToken) => RequestsIdToken = requestIdToken;

    /// <summary>Makes this the game service the game uses.</summary>
    public void Activate() => IsActive = true;

    /// <summary>Signs the local player in; <paramref name="onDone"/> gets true, or false with why not.</summary>
    public void Authenticate(Action<bool, string> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        AuthenticateCount++;
        switch (Outcome)
        {
            case GameServiceOutcome.Cancel:
                IsAuthenticated = false;
                onDone(false, "the player cancelled the sign-in");
                break;
            case GameServiceOutcome.Fail:
                IsAuthenticated = false;
                onDone(false, "the game service could not sign in");
                break;
            default:
                IsAuthenticated = true;
                onDone(true, "");
                break;
        }
    }

    public void SignOut() => IsAuthenticated = false;

    // ---- leaderboards ----

    /// <summary>The leaderboard of each game area (1 to 5), as the service was set up for this game.</summary>
    public IReadOnlyDictionary<int, string> LeaderboardIds { get; init; } = new Dictionary<int, string>
    {
        [1] = "leaderboard_area_1",
        [2] = "leaderboard_area_2",
        [3] = "leaderboard_area_3",
        [4] = "leaderboard_area_4",
        [5] = "leaderboard_area_5",
    };

    private readonly List<LeaderboardScore> _scores = new();

    /// <summary>The scores reported, in the order they came.</summary>
    public IReadOnlyList<LeaderboardScore> Scores => _scores;

    /// <summary>How many times the leaderboard screen was asked for; tests read it.</summary>
    public int LeaderboardShowCount { get; private set; }

    /// <summary>Reports the signed-in player's score to a leaderboard; refused (false) without a sign-in or for an unknown board.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? onDone = null)
    {
        bool known = false;
        foreach (string id in LeaderboardIds.Values)
            known |= id == leaderboardId;
        if (!IsAuthenticated || !known)
        {
            onDone?.Invoke(false);
            return;
        }
        _scores.Add(new LeaderboardScore(leaderboardId, PlayerId, score));
        onDone?.Invoke(true);
    }

    /// <summary>The best score reported to each board, boards in the order of their areas.</summary>
    public List<LeaderboardScore> BestScores()
    {
        var best = new List<LeaderboardScore>();
        foreach (KeyValuePair<int, string> board in LeaderboardIds.OrderBy(static b => b.Key))
        {
            LeaderboardScore? top = null;
            foreach (LeaderboardScore s in _scores)
            {
                if (s.LeaderboardId == board.Value && (top is null || s.Score > top.Score))
                    top = s;
            }
            if (top is not null)
                best.Add(top);
        }
        return best;
    }

    /// <summary>Opens the leaderboard screen over the game (for a signed-in player only); null when nobody is signed in.</summary>
    public IServiceScreen? ShowLeaderboardUI()
    {
        if (!IsAuthenticated)
            return null;
        LeaderboardShowCount++;
        return Screens?.OpenLeaderboards(this);
    }

    /// <summary>An id token for the signed-in player; empty when nobody is signed in or no token was asked for.</summary>
    public string GetIdToken()
    {
        if (!IsAuthenticated || !RequestsIdToken)
            return "";
        var now = new DateTimeOffset(WallClock.UtcNow);
        return _signer.Sign(new IdTokenClaims(Issuer, PlayerId, Audience, now, now + TokenLifetime));
    }
}
