/*
 * Runs the server client, scene loads, the application controller and its log handler together on
 * a loop that moves only when a test steps it. The constructor puts a fake in place of the server
 * functions and registers the scenes; a test then loads a scene, steps the host so the load takes
 * effect, and completes the open call by hand when its order of events needs the answer. Server
 * functions, log handler, scenes and controller are reached through static members, so setup has
 * to come before the first touch of the controller.
 */
using System.Collections;
using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Ads;
using Ondravel.Services.Screens;

namespace Ondravel.Game.Core.Tests.Client;

/// <summary>Whole flows of the server client on the headless loop with the real overlay and the fake server.</summary>
public sealed class ClientFlowTests : OverlayTest
{
    /// <summary>
    /// A call made through this stays open until the test completes Last.Reply, which is what
    /// allows a scene change between a request and its answer.
    /// </summary>
    private readonly FakeFunctions _functions = new();

    public ClientFlowTests()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = _functions;
        // Read before a test first touches ApplicationController.Instance. The controller replaces
        // Log.Handler, so a later read would return the controller's own handler and the
        // comparison with DefaultLogHandler would prove nothing.
        HandlerBeforeController = Log.Handler;
        SceneManager.Register("NewUI", scene => new Entity("UpgradePage").AddComponent<UpgradePage>());
        SceneManager.Register(Logo.TitleScene, _ => { });
    }

    /// <summary>
    /// Builds a reply in the form the client decodes: the protobuf bytes of the response as Base64
    /// text.
    /// </summary>
    private static string Reply(IMessage response) => Convert.ToBase64String(response.ToByteArray());

    /// <summary>
    /// The call is started by the page, but its result must reach the account even when the page is
    /// destroyed first. Only the page's own callbacks are dropped with it.
    /// </summary>
    [Fact]
    public void APageClosedMidCallStillLeavesTheAccountWithTheServersAnswer()
    {
        // The answer is applied to the current user, so one has to be set before the call is made.
        AccountManager.SetUser(TestUsers.NewUser("u1"));
        _ = Overlay;
        SceneManager.Load("NewUI");
        Host.Step();
        UpgradePage page = SceneManager.FindEntity("UpgradePage")!.GetComponent<UpgradePage>()!;
        page.Upgrade();
        Host.Step();
        Assert.True(Shown(Overlay.networkingTouchblockPanel), "the upgrade showed no waiting panel");

        // The player leaves the lobby before the server answers: the page and its task are gone.
        SceneManager.Load(Logo.TitleScene);
        Host.Step();
        Assert.False(page.IsAlive(), "the page outlived its scene");
        // Coin 20 and grade 3 for ability 4 are the values looked up on the account below. They
        // can only come from this answer, which arrives after the page is gone.
        _functions.Last.Reply.SetResult(Reply(new UpgradeAbilityResponse
        {
            Success = true, Level = 1, Exp = 50,
            Wallet = new Wallet { Currencies = { new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = 20 } } },
            NewAbility = new AbilityData { Id = 4, Grade = 3 },
        }));
        Host.Step();

        Account account = AccountManager.CurrentUser!;
        Assert.True(account.GetCurrency(Wallet.Types.CurrencyType.Coin) == 20, "the answer of a closed page's call was not applied to the wallet");
        Assert.Equal(3, account.Data!.Abilities.Single(a => a.Id == 4).Grade);
        Assert.False(Shown(Overlay.networkingTouchblockPanel), "the waiting panel of a closed page's call stayed up");
        // The success and the failure callback both raise this counter, so zero shows that neither
        // ran.
        Assert.True(UpgradePage.Completions == 0, "the completion of a destroyed page ran");
    }

    /// <summary>
    /// The controller must come through scene loads as the same object and must wrap the log
    /// handler once. A second awakening would install a new handler, or take its own handler as the
    /// default one; the last two assertions catch these cases.
    /// </summary>
    [Fact]
    public void LoadingTheTitleTwiceKeepsOneControllerThatAwokeOnce()
    {
        ApplicationController first = ApplicationController.Instance;
        Action<LogLevel, string> handlerAfterFirst = Log.Handler;
        SceneManager.Load(Logo.TitleScene);
        Host.Step();
        SceneManager.Load(Logo.TitleScene);
        Host.Step();

        Assert.Same(first, ApplicationController.Instance);
        Assert.True(first.IsAlive(), "the controller did not survive the scene loads");
        Assert.Same(handlerAfterFirst, Log.Handler);
        Assert.Same(first.customLogHandler!.DefaultLogHandler, HandlerBeforeController);
    }

    [Fact]
    public void TheFirstSceneMovesOnToTheTitle()
    {
        SceneManager.Register("Logo", _ => new Entity("Logo").AddComponent<Logo>());
        SceneManager.Load("Logo");
        Host.RunFrames(2);

        Assert.Equal(Logo.TitleScene, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Covers both sides of the start: a pause before Initialize creates the ad component but stops
    /// there, and a pause after it reaches the network.
    /// </summary>
    [Fact]
    public void APauseBeforeTheAdsStartForwardsNothing()
    {
        var network = new LocalAdNetwork().WithScreens();
        AdNetworkImpl.Network = network;
        ApplicationController controller = ApplicationController.Instance;

        Host.Loop.SetPaused(true);
        Host.Step();
        Assert.True(AdNetworkImpl.TryInstance, "the pause did not make the ad component");
        Assert.False(network.IsPaused, "a pause reached the ad network before it was started");

        // The loop is resumed first so that the next SetPaused(true) is a fresh change from
        // running to paused.
        Host.Loop.SetPaused(false);
        AdNetworkImpl.Instance.Initialize();
        Host.Loop.SetPaused(true);
        Host.Step();
        Assert.True(network.IsPaused, "a pause after the start did not reach the ad network");
        Assert.True(controller.IsAlive());
    }

    /// <summary>
    /// A task belongs to the component that runs it, so one handed to the controller must keep
    /// stepping when the scene it was started from is replaced.
    /// </summary>
    [Fact]
    public void ATaskRunOnTheControllerOutlivesASceneLoad()
    {
        SceneManager.Load("NewUI");
        int steps = 0;
        IEnumerator Counting()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        TaskHandle task = ApplicationController.RunTask(Counting());
        SceneManager.Load(Logo.TitleScene);
        Host.RunFrames(3);

        Assert.True(task.IsRunning, "a task on the controller stopped with the scene that started it");
        // Four is the step made when the task starts plus one for each of the three frames after
        // the load.
        Assert.True(steps >= 4, "the task stood still after the scene load");
        // The routine loops without end, so it stops only when told to; this also checks that the
        // handle reports the stop.
        ApplicationController.StopRunningTask(task);
        Assert.False(task.IsRunning);
    }

    // Build, level, and whether the line reaches the handler the controller replaced.
    public static TheoryData<bool, LogLevel, bool> Forwarding => new()
    {
        { false, LogLevel.Info, false },
        { false, LogLevel.Warning, true },
        { false, LogLevel.Error, true },
        { true, LogLevel.Info, true },
        { true, LogLevel.Warning, true },
        { true, LogLevel.Error, true },
    };

    /// <summary>
    /// Each row sends one line through the installed handler and looks for it in the log the
    /// replaced handler feeds. Only the row with a release build and level Info expects the line to
    /// be missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forwarding))]
    public void TheLogHandlerDropsOnlyReleaseInformationLines(bool debugBuild, LogLevel level, bool forwarded)
    {
        AppInfo.IsDebugBuild = debugBuild;
        ExpectErrors();
        _ = ApplicationController.Instance;
        // Drops whatever was logged while the controller was being made, leaving the line under
        // test.
        Logged.Clear();

        Log.Handler(level, "a missing sprite");

        // Comparing with the expected flag checks both directions at once: a forwarded line must
        // be present and a dropped one absent.
        Assert.True(Logged.Contains((level, "a missing sprite")) == forwarded,
            (debugBuild ? "a debug" : "a release") + " build " + (forwarded ? "dropped" : "forwarded") + " a line of level " + level);
    }

    [Fact]
    public void ExceptionsReachTheReplacedHandlerAsErrors()
    {
        ExpectErrors();
        CustomLogHandler handler = ApplicationController.Instance.customLogHandler!;

        handler.LogException(new InvalidDataException("table row 3 has no key"), "Loader");

        Assert.Contains(Errors, e => e.Contains("table row 3 has no key", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLogFileGetsAHeaderAndLinesAtItsEnd()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-game-tests", Guid.NewGuid().ToString("N"));
        AppPaths.PersistentDataFolder = folder;
        try
        {
            CustomLogHandler handler = ApplicationController.Instance.customLogHandler!;
            handler.Prepare();
            handler.LogToFile("first run");
            handler.LogHeader();
            handler.LogToFile("second run");
            // The file is closed before it is read back, so that the lines written so far are in
            // it.
            handler.Close();

            string[] lines = File.ReadAllLines(Path.Combine(folder, CustomLogHandler.LogFileName));
            Assert.Equal("first run", lines[0]);
            Assert.Equal("", lines[1]);
            // The header takes three lines between the two entries: an empty one at index 1, one
            // at index 2 that is not compared, and the rule of 80 signs at index 3. The second
            // entry therefore lands at index 4.
            Assert.Equal(new string('=', 80), lines[3]);
            Assert.Equal("second run", lines[4]);
        }
        finally
        {
            // The folder is static state, so it is put back even when an assertion above throws.
            AppPaths.Reset();
        }
    }

    private Action<LogLevel, string> HandlerBeforeController { get; }

    /// <summary>A lobby page that upgrades an ability on itself, as the ability popup does.</summary>
    private sealed class UpgradePage : Component
    {
        /// <summary>
        /// Static, so the test can read it without the page; the constructor sets it to zero so
        /// that a count from an earlier page does not carry over.
        /// </summary>
        public static int Completions;

        public UpgradePage() => Completions = 0;

        /// <summary>
        /// StartTask ties the call to this page, so destroying the page ends the task. That is the
        /// situation the first test sets up.
        /// </summary>
        public void Upgrade() => StartTask(global::Ondravel.Game.Core.Client.Server.Call<UpgradeAbilityResponse>(
            new UpgradeAbilityRequest { Uid = "u1", AbilityId = 4 }, _ => Completions++, _ => Completions++, false));
    }
}
