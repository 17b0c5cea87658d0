using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Game.Lobby.Title;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Auth;
using Ondravel.Services.Backend;
using Ondravel.Services.CrashReports;
using Ondravel.Services.GameServices;
using Ondravel.Services.RemoteConfig;
using Ondravel.Services.Screens;
using Ondravel.Services.Storage;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>
/// Base of the title's tests: the real overlay and title scene on the headless loop, the local services (backend,
/// authentication, remote configuration in a temporary folder, the game service with its own key, storage with
/// nothing to patch), a login server that verifies the game service's tokens, stub lobby and battle scenes, the
/// tables the title reads, and an Android phone at version 1.0.0.
/// </summary>
public abstract class TitleTest : OverlayTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-title-tests", Guid.NewGuid().ToString("N"));

    protected TitleTest()
    {
        ResetTitleStatics();
        Directory.CreateDirectory(_folder);
        UseEnglishTexts(
            ("${common.yes}", "Yes"),
            ("${common.no}", "No"),
            ("${system.common.button.confirm}", "OK"),
            ("${system.common.button.retry}", "Retry"),
            ("${error.networking}", "The connection was lost."),
            ("${system.backend.init_failed}", "The backend did not start."),
            ("${system.backend.dependency_failed}", "A service is missing ({0})."),
            ("${system.backend.remote.faulted}", "The settings could not be loaded."),
            ("${system.gameUpdateGuide}", "Please update the game."),
            ("${system.maintenance.message.default}", "Maintenance is under way."),
            ("${title.logging_in}", "Signing in..."),
            ("${title.data_patch}", "Updating..."),
            ("${title.login.failed}", "Sign-in failed."),
            ("${savedgame.popup.continue}", "Continue the saved run?"),
            ("${error.login.applesign}", "Sign in with Apple failed."),
            ("${system.backend.storage.faulted}", "The tables could not be updated."));
        Table("AccountLevel_AccountLevel", new global::GameData.AccountLevel { AccountLevel_ = 1, RequiredExp = 0 },
            new global::GameData.AccountLevel { AccountLevel_ = 2, RequiredExp = 100 });
        Table("CutScene_CutSceneList", new global::GameData.CutSceneList { Id = "intro" });
        Table("CutScene_intro");
        // The tables of a patch before: nothing to fetch.
        string patched = Path.Combine(AppPaths.PersistentDataFolder, global::GameData.Loader.data_folder, "test");
        Directory.CreateDirectory(patched);
        File.WriteAllText(Path.Combine(patched, global::GameData.Patcher.metadata_filename), "{}");

        DeviceInfo.PlatformName = PlatformNames.Android;
        DeviceInfo.UniqueIdentifier = "device-under-test";
        AppInfo.Version = "1.0.0";
        BackendApp.DefaultInstance = new BackendApp(BackendApp.DefaultAppName, "test-02");
        RemoteConfiguration.DefaultInstance = new RemoteConfiguration(Path.Combine(_folder, RemoteConfiguration.FileName));
        Storage.Objects[global::GameData.Patcher.metadata_filename] = "{}"u8.ToArray();
        FileStorage.Default = Storage;
        Keys = GameServiceKeys.InMemory();
        GameService = new LocalGameService(Keys.Signer, "player-7").WithScreens();
        LocalGameService.Default = GameService;
        Server = new TitleServer(IdTokenVerifier.FromPublicKeyPem(Keys.PublicKeyPem, LocalGameService.DefaultAudience,
            () => new DateTimeOffset(WallClock.UtcNow)));
        global::Ondravel.Game.Core.Client.Server.Functions = Server;
        Analytics = new RecordingAnalytics();
        TWAnalytics.Service = Analytics;
        Web = new RecordingUrlLauncher();
        WebOpener.Launcher = Web;

        TitleScene.Register();
        SceneManager.Register(LoginTitle.LobbyScene, _ => new Entity("Lobby"));
        SceneManager.Register(LoginTitle.BattleScene, _ => new Entity("Battle"));
        // The run's data is the battle's to test; here it loads at once.
        TitleHandOver.InitializeRunData = _ => Enumerable.Empty<object>().GetEnumerator();
        TitleHandOver.MoveToScene = name =>
        {
            ScenesMovedTo.Add(name);
            SceneManager.Load(name);
        };
    }

    protected GameServiceKeys Keys { get; }

    protected LocalGameService GameService { get; }

    private protected TitleServer Server { get; }

    private protected RecordingAnalytics Analytics { get; }

    protected RecordingUrlLauncher Web { get; }

    /// <summary>The scenes the title handed over to, in order.</summary>
    protected List<string> ScenesMovedTo { get; } = new();

    /// <summary>The backend's file storage: a revision list with nothing to fetch.</summary>
    private protected MemoryStorage Storage { get; } = new();

    protected string RemoteConfigPath => Path.Combine(_folder, RemoteConfiguration.FileName);

    protected static LoginTitle? Title => SceneManager.FindFirst<LoginTitle>();

    /// <summary>Starts the game as the program does: the first scene, which loads the title.</summary>
    protected void Launch()
    {
        SceneManager.Load(TitleScene.FirstScene);
        Host.Step();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="seconds"/>.</summary>
    protected void RunUntil(Func<bool> condition, string what, double seconds = 30)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return;
            Host.Step();
        }
        Assert.Fail("after " + seconds + " s: " + what + " (title in " + (Title?.currentState.ToString() ?? "no title")
            + (Shown(Popup) ? ", popup \"" + Popup.description?.Text + "\"" : "") + "; last log lines:\n"
            + string.Join("\n", Logged.TakeLast(8).Select(l => l.Level + " " + l.Message)) + ")");
    }

    /// <summary>Runs to the sign-in buttons of a title that remembers no sign-in.</summary>
    protected LoginTitle RunToButtons()
    {
        Launch();
        RunUntil(() => Title is { } t && Shown(t.LoginButtons), "the sign-in buttons never appeared");
        return Title!;
    }

    protected static Button Button(string name) =>
        SceneManager.FindEntity(name, includeInactive: true)?.GetComponent<Button>() ?? throw new InvalidOperationException(name + " is not in the title");

    protected static bool PopupShows(string text) => Shown(Popup) && Popup.description?.Text == text;

    protected void WriteRemoteConfig(string json) => File.WriteAllText(RemoteConfigPath, json);

    protected override void DisposeTest()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Puts the title's services and hand-over back to their start (every game test does, before and after).</summary>
    internal static void ResetTitleStatics() => TitleStatics.Reset();
}
