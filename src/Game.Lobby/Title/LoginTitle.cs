using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.RunState;
using Ondravel.Services.Auth;
using Ondravel.Services.Backend;
using Ondravel.Services.Storage;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Title;

/// <summary>
/// The title scene's component: brings the game from a cold start (or a return to the title) to a playable state,
/// one state after the other: the overlay and sound, the backend with its authentication, remote configuration and
/// storage, the remote notice, the game-server sign-in, the data patch, the run's tables, the ad network, and then
/// the hand-over to the intro, the lobby or a saved run. The states that depend on the outside repeat until they
/// succeed, each try after the player pressed the retry button of a popup that says why; none gives up or moves on
/// by itself. The bar shows the completed states in ninths.
/// </summary>
public sealed partial class LoginTitle : Component
{
    public enum State
    {
        InitEssential = 0,
        InitializeService = 1,
        GetServerNotice = 2,
        TryUserAuth = 3,
        CleanUpAuth = 4,
        DataPatch = 5,
        LoadTable = 6,
        InitAdNetwork = 7,
        SyncAccount = 8,
        ReadyToStart = 9,
        Count = 10,
    }

    public const string LobbyScene = "NewUI";
    public const string BattleScene = "C_BattleField";

    /// <summary>The bar's steps: the states before <see cref="State.Count"/> but the first.</summary>
    private const float Steps = 9f;

    public State currentState = State.InitEssential;

    public Entity? LoginButtons;
    public Label? ProgressText;
    public Slider? slider;
    public Label? VersionText;
    public Entity? AppleSignButton;
    public Entity? GameCenterButton;
    public Entity? GooglePlayButton;
    public Entity? WarningBox;

    public bool isFetchingToken;
    public bool isSignedIn;
    public bool isSigningIn;

    public float subTaskProgress;

    public bool isInitializedBackend;
    public bool isInitializedRemoteConfig;
    public bool isConfirmedNotice;

    /// <summary>The backend app the service start-up took; none before it.</summary>
    public BackendApp? BackendApp;

    /// <summary>How many attempts of the start-up's retrying states have shown their popup; tests read it.</summary>
    public int ErrorPopupsShown { get; private set; }

    protected override void Start()
    {
        EnsureApplicationController();
        SetText(VersionText, VersionString);
        StartTask(StartUp());
    }

    protected override void OnDestroy() => ForgetBackendAuth();

    /// <summary>The bar at the completed states plus the current state's share of its ninth; the text under it is cleared.</summary>
    public void UpdateProgressBar()
    {
        if (slider.IsAlive())
            slider.Value = (int)currentState / Steps + subTaskProgress / Steps;
        SetText(ProgressText, "");
    }

    /// <summary>The progress of the current state's work, 0 to 1.</summary>
    public void UpdateSubTaskProgress(float value)
    {
        subTaskProgress = value;
        UpdateProgressBar();
    }

    /// <summary>A one-button popup whose background counts as the button; an empty button text is "${system.common.button.confirm}".</summary>
    public void ShowErrorMessage(string msg, string? buttonMsg, Action? onClose)
    {
        if (string.IsNullOrEmpty(buttonMsg))
            buttonMsg = TextTranslation.TryTranslation("${system.common.button.confirm}");
        StaticCanvas.Instance.ShowOneButtonPopup(msg, buttonMsg, () => onClose?.Invoke(), true);
    }

    /// <summary>Shows the popup (button "${system.common.button.retry}" when none is given) and ends on the first check after it was pressed.</summary>
    public IEnumerator ShowErrorMessageTask(string msg, string? buttonMsg)
    {
        bool pressed = false;
        ErrorPopupsShown++;
        ShowErrorMessage(msg, string.IsNullOrEmpty(buttonMsg) ? TextTranslation.TryTranslation("${system.common.button.retry}") : buttonMsg,
            () => pressed = true);
        while (!pressed)
            yield return null;
    }

    private IEnumerator StartUp()
    {
        Time.TimeScale = 1f;
        SetShown(LoginButtons, false);
        while (currentState != State.Count)
        {
            subTaskProgress = 0f;
            UpdateProgressBar();
            yield return Step(currentState);
            currentState++;
        }
        yield return null;
        yield return AskForLostName();
        StartGame();
    }

    // An account that has played and has no name lost it to an older account's look-alike: it picks a new one,
    // free, before the game goes on (a new account is asked in its first cut-scene instead).
    private static IEnumerator AskForLostName()
    {
        if (AccountManager.CurrentUser?.Data is { Nickname.Length: 0, Stages.Count: > 0 })
            yield return UIInputName.FirstTime();
    }

    private IEnumerator Step(State state) => state switch
    {
        State.InitEssential => InitEssential(),
        State.InitializeService => InitializeService(),
        State.GetServerNotice => GetServerNotice(),
        State.TryUserAuth => TryUserAuth(),
        State.CleanUpAuth => CleanUpAuth(),
        State.DataPatch => DataPatch(),
        State.LoadTable => LoadTable(),
        State.InitAdNetwork => InitAdNetwork(),
        _ => Nothing(),
    };

    private static IEnumerator Nothing()
    {
        yield break;
    }

    private static IEnumerator InitEssential()
    {
        _ = StaticCanvas.Instance;
        V_SoundManager.Instance.StopBgm();
        yield break;
    }

    private IEnumerator InitializeService()
    {
        while (!isInitializedBackend)
            yield return InitializeBackend();
        // The text now carries the backend project.
        SetText(VersionText, VersionString);
        _ = AccountManager.Instance;
        SetShown(AppleSignButton, false);
        SetShown(GameCenterButton, false);
        SetShown(GooglePlayButton, false);
        SetShown(GooglePlayButton, true);
    }

    private IEnumerator GetServerNotice()
    {
        while (!isConfirmedNotice)
        {
            isInitializedRemoteConfig = false;
            while (!isInitializedRemoteConfig)
                yield return FetchRemoteConfig();
            yield return HandleNotice();
        }
        yield return new WaitForRealSeconds(1f);
    }

    private IEnumerator CleanUpAuth()
    {
        yield return new WaitForRealSeconds(0.5f);
        while (isFetchingToken)
            yield return null;
    }

    private IEnumerator DataPatch()
    {
        SetText(ProgressText, TextTranslation.TryTranslation("${title.data_patch}"));
        bool complete = false;
        while (!complete)
        {
            string? error = null;
            yield return GameData.Patcher.Patch(() => complete = true, message => error = message);
            if (error is not null)
                yield return ShowErrorMessageTask(error, "");
        }
    }

    private IEnumerator LoadTable()
    {
        yield return TitleHandOver.InitializeRunData(UpdateSubTaskProgress);
        AccountManager.ReloadDataTable();
    }

    private static IEnumerator InitAdNetwork()
    {
        StartAdNetwork();
        yield break;
    }

    /// <summary>One attempt at starting the backend; a failure has shown its popup and waited for its button.</summary>
    public IEnumerator InitializeBackend()
    {
        Task<DependencyStatus> check;
        try
        {
            check = BackendApp.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }
        while (!check.IsCompleted)
            yield return null;
        if (!check.IsCompletedSuccessfully)
        {
            Log.Warning("The backend's dependency check failed: " + check.Exception?.GetBaseException().Message);
            yield return ShowErrorMessageTask(TextTranslation.TryTranslation("${system.backend.init_failed}"), "");
            yield break;
        }
        if (check.Result != DependencyStatus.Available)
        {
            yield return ShowErrorMessageTask(TextTranslation.TryTranslation("${system.backend.dependency_failed}", check.Result.ToString()), "");
            yield break;
        }
        BackendApp = BackendApp.DefaultInstance;
        yield return OnInitializedBackend();
    }

    public IEnumerator OnInitializedBackend()
    {
        yield return RequestAnalyticsInstanceId();
        InitializeBackendAuth();
        yield return InitializeBackendRemoteConfig();
        InitializeBackendStorage();
        isInitializedBackend = true;
        string project = (BackendApp ?? BackendApp.DefaultInstance).ProjectId;
        int dash = project.IndexOf('-', StringComparison.Ordinal);
        Ondravel.Version.SetBackendProject(dash < 0 ? project : project[..dash]);
    }

    /// <summary>Makes sure the data patcher finds the backend's storage ready.</summary>
    public static void InitializeBackendStorage()
    {
        if (FileStorage.Default is null)
            Log.Warning("The backend has no file storage; the data patch cannot fetch the tables.");
    }

    /// <summary>The final step: the services learn who plays, the start-up events go out, the intro plays unless seen, then the next scene.</summary>
    public void StartGame()
    {
        string uid = AccountManager.CurrentUser?.Data?.Uid ?? "";
        SetServiceUserIds(uid);
        LogEvent("e_game_open");
        TWAnalytics.LogFunnelEvent("f_tutorial_title");
        TWAnalytics.LogFunnelEvent("f_tutorial_logged_in");
        UIDialogManager.Instance.StartDialog(0, true, GoToNextScene);
    }

    /// <summary>The lobby, or the question whether to continue the saved run.</summary>
    public void GoToNextScene()
    {
        if (!TitleHandOver.HasSavedGame())
        {
            TitleHandOver.MoveToScene(LobbyScene);
            return;
        }
        StaticCanvas.Instance.ShowTwoButtonPopup(TextTranslation.TryTranslation("${savedgame.popup.continue}"),
            LoadSavedGame, () => TitleHandOver.MoveToScene(LobbyScene));
    }

    /// <summary>Reads the run's auto-save and resumes it in the battle; a save that cannot be read leads to the lobby.</summary>
    public void LoadSavedGame()
    {
        // The read clears the resume flag itself when it fails, so the lobby is not asked again.
        bool resumed;
        try
        {
            resumed = TitleHandOver.LoadSavedRun();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the read throws, the player goes on to the lobby and is not asked about that save again.
            Log.Error("The saved run could not be read and is not resumed: " + ex);
            Z_Database.ClearSavedGame();
            resumed = false;
        }
        TitleHandOver.MoveToScene(resumed ? BattleScene : LobbyScene);
    }

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive())
            label.Text = text;
    }

    private static void SetShown(Entity? part, bool shown)
    {
        if (part.IsAlive())
            part.SetActive(shown);
    }
}
