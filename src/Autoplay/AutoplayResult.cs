using GameData;

namespace Ondravel.Autoplay;

/// <summary>What one autoplay run went through and ended with.</summary>
public sealed class AutoplayResult
{
    /// <summary>The scenes, pages and reward displays passed, in the order they showed ("scene:NAME", "page:NAME", "display:NAME").</summary>
    public List<string> Passed { get; } = new();

    /// <summary>The reward displays seen, in the order they showed.</summary>
    public List<string> RewardDisplays { get; } = new();

    /// <summary>The run ended with its stage cleared.</summary>
    public bool Cleared { get; set; }

    /// <summary>The run reached the lobby again after the battle (or stopped where it was asked to).</summary>
    public bool Finished { get; set; }

    /// <summary>Why the run stopped before its end (the watchdog's report, the time limit); null when it finished.</summary>
    public string? StopReport { get; set; }

    /// <summary>The stopping was a failure (the watchdog, an exception, the time limit) rather than a stop asked for.</summary>
    public bool Failed { get; set; }

    public string Stage { get; set; } = "";

    public int Character { get; set; }

    /// <summary>Battle time played, in seconds of game time (pauses and choice pages excluded).</summary>
    public double BattleSeconds { get; set; }

    /// <summary>All game time the run took, title to lobby.</summary>
    public double GameSeconds { get; set; }

    public int Level { get; set; }

    public int Kills { get; set; }

    /// <summary>Battle seconds at the first level-up; null when the run never levelled up.</summary>
    public double? FirstLevelUpSeconds { get; set; }

    /// <summary>Enemies alive when the battle clock passed 60 s; null when the run ended before.</summary>
    public int? AliveAt60Seconds { get; set; }

    /// <summary>The character lost health at least once.</summary>
    public bool Hurt { get; set; }

    /// <summary>Units the character walked in the battle, and where it ended up from where it started.</summary>
    public double Travelled { get; set; }

    public System.Numerics.Vector2 Displacement { get; set; }

    /// <summary>The play times at which <see cref="NearAt"/> counts the enemies near the character.</summary>
    public static readonly double[] NearTimes = [60, 120, 240, 420];

    /// <summary>Units within which an enemy counts as near: about the half height of the screen (9 by 16 units).</summary>
    public const float NearRadius = 7f;

    /// <summary>Live enemies within <see cref="NearRadius"/> of the character when the clock passed each of <see cref="NearTimes"/>; −1 where the run never got there.</summary>
    public int[] NearAt { get; } = [-1, -1, -1, -1];

    /// <summary>The lowest share of its maximum health the character had in the run, and in its first 300 s; 1 while never hurt.</summary>
    public double MinHpShare { get; set; } = 1;

    public double MinHpShare300Seconds { get; set; } = 1;

    /// <summary>The longest play time between two level-ups, or from the start to the first; the whole run when it never levelled up.</summary>
    public double LongestCardWaitSeconds { get; set; }

    /// <summary>Play time of the rage's last strike on the character; null when no rage struck.</summary>
    public double? LastRageStrikeSeconds { get; set; }

    /// <summary>Play seconds after a rage's strike within which a death counts as the rage's.</summary>
    public const double RageDeathSeconds = 2;

    /// <summary>The character fell (its health reached 0; the bot declines revival) and the run was not stopped; an endless run ends so.</summary>
    public bool Died => !Failed && MinHpShare <= 0;

    /// <summary>The run ended with the character dead within <see cref="RageDeathSeconds"/> after a rage's strike.</summary>
    public bool DiedToRage => Died && LastRageStrikeSeconds is { } strike && BattleSeconds - strike <= RageDeathSeconds;

    /// <summary>
    /// What the server's plausibility limits cut from the run's report ("killCount 900->600, ..."), as the server
    /// logged it when it kept less than was sent; null when it kept the report whole.
    /// </summary>
    public string? ReportCut { get; set; }

    /// <summary>The run's battle wrote its periodic save before it ended.</summary>
    public bool Saved { get; set; }

    /// <summary>The title offered the saved run and the bot took it.</summary>
    public bool Resumed { get; set; }

    /// <summary>The account's wallet when the bot reached the lobby the first time, and at the end.</summary>
    public Wallet? WalletBefore { get; set; }

    public Wallet? WalletAfter { get; set; }

    /// <summary>The run's report as the results page sent it, and the server's answer.</summary>
    public SaveAfterPlayRequest? Report { get; set; }

    public SaveAfterPlayResponse? ReportAnswer { get; set; }

    /// <summary>The coins the lobby's top bar shows at the end.</summary>
    public string? TopBarCoins { get; set; }

    /// <summary>The story page's current stage at the end (the first one it offers to start).</summary>
    public string? StoryCurrentStage { get; set; }

    /// <summary>The account record as the game server keeps it at the end.</summary>
    public User? ServerAccount { get; set; }

    public List<string> Warnings { get; } = new();

    public List<string> Errors { get; } = new();

    public long Frames { get; set; }

    public double WallSeconds { get; set; }

    /// <summary>Game seconds per wall-clock second.</summary>
    public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;

    /// <summary>A wallet's amount of one currency, 0 when it holds none.</summary>
    public static long Amount(Wallet? wallet, Wallet.Types.CurrencyType type) =>
        wallet?.Currencies.FirstOrDefault(c => c.Type == type)?.Amount ?? 0;
}
