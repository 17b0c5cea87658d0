namespace Ondravel.Autoplay;

/// <summary>What one autoplay run plays: which stage with whom, its seed, where it starts from, and when it stops.</summary>
public sealed class AutoplayOptions
{
    /// <summary>The stage to start; null starts the story page's current stage.</summary>
    public string? Stage { get; set; }

    /// <summary>The character to play; null keeps the lobby's selection.</summary>
    public int? Character { get; set; }

    /// <summary>Seeds the battle's random sequence and the bot's choices; the nickname is "Bot" and this number.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>
    /// An account record (the server's <c>User</c> message, binary or JSON) the guest starts with, so later stages
    /// can be played with the levels, masteries and artifacts it holds; null starts a fresh account.
    /// </summary>
    public string? AccountFile { get; set; }

    /// <summary>
    /// Before the run, the account spends what it holds as a player would between runs (see
    /// <see cref="CampaignSpending"/>), the potions on this character; null spends nothing.
    /// </summary>
    public int? SpendOnCharacter { get; set; }

    /// <summary>
    /// A daily quest id the bot pursues: the account holds it in its first slot (its progress kept from run to run
    /// in the same data folder), and the bot's card choice aims at it. Null: the bot's plain choice.
    /// </summary>
    public string? Quest { get; set; }

    /// <summary>How the stick is held in the run; the careful bot by default.</summary>
    public StickPolicy Policy { get; set; } = StickPolicy.Bot;

    /// <summary>Game seconds after which the run stops, finished or not.</summary>
    public double GameTimeLimitSeconds { get; set; } = 1800;

    /// <summary>Stops the run right after the battle's first periodic save (the engine is left for the caller to reset).</summary>
    public bool StopAfterFirstSave { get; set; }

    /// <summary>
    /// The data folder (preferences, the run save, the server's store). Null: a fresh temporary folder, deleted at
    /// the end. A folder given is kept, so a second run can resume from what the first left there.
    /// </summary>
    public string? DataFolder { get; set; }

    /// <summary>Game seconds without any change of scene, page or count after which the watchdog stops the run.</summary>
    public double WatchdogSeconds { get; set; } = AutoplayWatchdog.DefaultSeconds;

    /// <summary>
    /// Game seconds from the start before the bot starts the stage. The start-up's file and service waits run on
    /// other threads and take a different number of frames each time; starting every battle on the same frame keeps
    /// a seed's run the same in any process. 0 starts at once (the bot in the window).
    /// </summary>
    public double StageStartSeconds { get; set; } = 60;

    /// <summary>Called once the game is set up and before its first frame: tests replace a scene or a page here.</summary>
    public Action? BeforeStart { get; set; }
}
