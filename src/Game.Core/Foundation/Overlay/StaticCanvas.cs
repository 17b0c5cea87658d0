using System.Collections;
using System.Diagnostics.CodeAnalysis;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// The overlay above every scene for the whole life of the process, made from the template Templates/StaticCanvas:
/// the one way screens show a message popup, a question, a text-input popup or a toast, the waiting panels of the
/// server calls and scene loads, and the rewards of the server's answers. Texts arrive translated; only the default
/// button labels are translated here.
/// <para>Rewards wait in four displays and are shown in a fixed order, each stage after the previous one has closed:
/// the artifact box, the artifact upgrade, the experience gains, then every other reward. Every run of that queue is
/// a task on the overlay itself, so it survives scene changes and the screen that started it; a run is counted while
/// its task runs, so a run cut short does not leave the overlay looking busy.</para>
/// </summary>
public sealed class StaticCanvas : SingletonComponent<StaticCanvas>
{
    public CommonPopup? popup;
    public Entity? networkingPanel;
    public Entity? networkingTouchblockPanel;
    public Entity? loadingScenePanel;
    public IRewardHandlerNew? rewardHandler;
    public IExpRewardHandler? expRewardHandler;
    public IRewardHandlerArtifactBox? artifactBoxRewardHandler;
    public IRewardHandlerArtifactUpgrade? artifactUpgradeRewardHandler;
    public ToastMessage? toast;
    public TextInputPopup? textInputPopup;

    private readonly List<TaskHandle> _rewardRuns = new();
    private int _rewardRunsStarting;

    // What the account and the server calls reach the overlay through, while this overlay lives.
    private Action<bool>? _showPanel;
    private Action? _hidePanel;
    private Action<string, string, Action?, bool>? _showPopup;
    private Action<FakeRewardExp>? _appendExp;
    private Action<IReadOnlyList<Reward>>? _appendRewards;
    private Action? _showRewards;
    private Action<string, IReadOnlyList<Reward>, IReadOnlyList<Reward>>? _setBoxRewards;

    /// <summary>Runs of the reward queue under way.</summary>
    public int RunningRewardDisplays
    {
        get
        {
            for (int i = _rewardRuns.Count - 1; i >= 0; i--)
            {
                if (!_rewardRuns[i].IsRunning)
                    _rewardRuns.RemoveAt(i);
            }
            return _rewardRuns.Count + _rewardRunsStarting;
        }
    }

    // ---- Popups and panels ----

    public void ShowToast(string message, float duration = 0.5f)
    {
        if (toast.IsAlive())
            toast.ShowToast(message, duration);
    }

    public void ShowOneButtonPopup(string text, string? confirmText = null, Action? onConfirm = null, bool setBackgroundButtonAsConfirm = true)
    {
        if (popup.IsAlive())
            popup.ShowOneButton(text, confirmText, onConfirm, setBackgroundButtonAsConfirm);
    }

    /// <summary>A question; empty button texts become "${common.yes}" and "${common.no}".</summary>
    public CommonPopup? ShowTwoButtonPopup(string text, Action? onConfirm, Action? onDecline = null, string? confirmText = null,
        string? declineText = null, Action? onClose = null, bool setBackgroundButtonAsDecline = true, bool isPurchaseLayout = false)
    {
        if (string.IsNullOrEmpty(confirmText))
            confirmText = TextTranslation.TryTranslation("${common.yes}");
        if (string.IsNullOrEmpty(declineText))
            declineText = TextTranslation.TryTranslation("${common.no}");
        if (popup.IsAlive())
            popup.ShowTwoButton(text, confirmText, onConfirm, declineText, onDecline, onClose, setBackgroundButtonAsDecline, isPurchaseLayout);
        return popup;
    }

    /// <summary>A question with the button texts as given: an empty decline text shows the confirm button alone.</summary>
    public CommonPopup? ShowTwoButtonPopup(string text, string? confirmText, Action? onConfirm, string? declineText, Action? onDecline,
        Action? onClose = null, bool setBackgroundButtonAsDecline = true)
    {
        if (popup.IsAlive())
            popup.ShowTwoButton(text, confirmText, onConfirm, declineText, onDecline, onClose, setBackgroundButtonAsDecline);
        return popup;
    }

    public void ShowTextInputPopup(int charLimit, string message, Action<string> onConfirm, string? placeholder = null, Action? onDecline = null)
    {
        if (textInputPopup.IsAlive())
            textInputPopup.Show(charLimit, message, placeholder, onConfirm, onDecline);
    }

    /// <summary>The plain panel with <paramref name="offUiDim"/>, else the one that dims and blocks the screen.</summary>
    public void ShowNetworkingPanel(bool offUiDim = false)
    {
        Entity? panel = offUiDim ? networkingPanel : networkingTouchblockPanel;
        if (panel.IsAlive())
            panel.SetActive(true);
    }

    public void HideNetworkingPanel()
    {
        if (networkingTouchblockPanel.IsAlive())
            networkingTouchblockPanel.SetActive(false);
        if (networkingPanel.IsAlive())
            networkingPanel.SetActive(false);
    }

    public void ShowLoadingScenePanel()
    {
        if (loadingScenePanel.IsAlive())
            loadingScenePanel.SetActive(true);
    }

    public void HideLoadingScenePanel()
    {
        if (loadingScenePanel.IsAlive())
            loadingScenePanel.SetActive(false);
    }

    /// <summary>
    /// Loads <paramref name="scene"/> behind the loading panel, which the overlay hides once the load is done: the
    /// page that asked goes with the scene it leaves, and with it any wait of its own, so the panel is never left
    /// over the next scene where it would take every tap.
    /// </summary>
    public SceneOperation LoadSceneBehindPanel(string scene)
    {
        ShowLoadingScenePanel();
        SceneOperation load = SceneManager.LoadAsync(scene);
        StartTask(HideLoadingScenePanelWhenDone(load));
        return load;
    }

    private IEnumerator HideLoadingScenePanelWhenDone(SceneOperation load)
    {
        while (!load.IsDone)
            yield return null;
        HideLoadingScenePanel();
    }

    /// <summary>Ends at the first check that finds the message popup closed.</summary>
    public IEnumerator WaitUntilPopupClose()
    {
        while (IsActive(popup))
            yield return null;
    }

    /// <summary>
    /// Whether something the player must deal with is up: rewards being shown, the blocking waiting panel, the
    /// loading panel, the message popup or the text-input popup (not the plain waiting panel, not the toast).
    /// </summary>
    public bool IsPopupOpened() =>
        RunningRewardDisplays > 0
        || IsActive(networkingTouchblockPanel)
        || IsActive(loadingScenePanel)
        || IsActive(popup)
        || IsActive(textInputPopup);

    // ---- Reward display queue ----

    public void AppendRewards(IEnumerable<Reward>? rewards)
    {
        if (IsAlive(rewardHandler))
            rewardHandler.AddRewards(rewards, false);
    }

    public void AppendExpReward(FakeRewardExp rewardExp)
    {
        if (IsAlive(expRewardHandler))
            expRewardHandler.AddReward(rewardExp);
    }

    public void SetArtifactBoxRewards(string boxId, IEnumerable<Reward>? currency, IEnumerable<Reward>? artifact)
    {
        if (IsAlive(artifactBoxRewardHandler))
            artifactBoxRewardHandler.SetRewards(boxId, currency, artifact);
    }

    public void SetArtifactUpgradePrev(UIArtifactContext? context)
    {
        if (IsAlive(artifactUpgradeRewardHandler))
            artifactUpgradeRewardHandler.SetPrevArtifact(context);
    }

    public void SetArtifactUpgradeNext(UIArtifactContext? context)
    {
        if (IsAlive(artifactUpgradeRewardHandler))
            artifactUpgradeRewardHandler.SetNextArtifact(context);
    }

    /// <summary>Starts a run of the queue on the overlay and returns at once; runs may overlap.</summary>
    public void ShowRewards() => StartRewardRun();

    /// <summary>
    /// A task that runs the queue once and ends when every stage has passed. The run itself is hosted by the
    /// overlay: a caller whose task ends early stops waiting, but the rewards are still shown to the end.
    /// </summary>
    public IEnumerator ShowPendingRewards()
    {
        TaskHandle run = StartRewardRun();
        while (run.IsRunning)
            yield return null;
    }

    protected override void OnAwake()
    {
        SceneManager.KeepAcrossLoads(Entity);
        if (popup.IsAlive())
            popup.DisplayHost = this;
        else
            Log.Warning("The overlay was made without its template (" + StaticCanvasTemplate.Path + "): its popups cannot show.");
        _showPanel = ShowNetworkingPanel;
        _hidePanel = HideNetworkingPanel;
        _showPopup = ShowOneButtonPopup;
        _appendExp = AppendExpReward;
        _appendRewards = AppendRewards;
        _showRewards = ShowRewards;
        _setBoxRewards = SetArtifactBoxRewards;
        ClientOverlay.ShowNetworkingPanel = _showPanel;
        ClientOverlay.HideNetworkingPanel = _hidePanel;
        ClientOverlay.ShowOneButtonPopup = _showPopup;
        ClientOverlay.AppendExpReward = _appendExp;
        ClientOverlay.AppendRewards = _appendRewards;
        ClientOverlay.ShowRewards = _showRewards;
        ClientOverlay.SetArtifactBoxRewards = _setBoxRewards;
    }

    protected override void OnDestroyed()
    {
        // Only our own hooks go: a later overlay may already have put in its own.
        if (ClientOverlay.ShowNetworkingPanel == _showPanel
            && ClientOverlay.HideNetworkingPanel == _hidePanel
            && ClientOverlay.ShowOneButtonPopup == _showPopup
            && ClientOverlay.AppendExpReward == _appendExp
            && ClientOverlay.AppendRewards == _appendRewards
            && ClientOverlay.ShowRewards == _showRewards
            && ClientOverlay.SetArtifactBoxRewards == _setBoxRewards)
            ClientOverlay.Reset();
    }

    protected override void Update()
    {
        // A request queued while no display could run (the overlay was off) is shown as soon as one can.
        if (popup.IsAlive())
            popup.EnsureDisplay();
    }

    private TaskHandle StartRewardRun()
    {
        _rewardRunsStarting++;
        TaskHandle run;
        try
        {
            run = StartTask(RunRewardQueue());
        }
        finally
        {
            _rewardRunsStarting--;
        }
        if (run.IsRunning)
            _rewardRuns.Add(run);
        return run;
    }

    private IEnumerator RunRewardQueue()
    {
        if (IsAlive(artifactBoxRewardHandler))
        {
            artifactBoxRewardHandler.Show();
            while (IsAlive(artifactBoxRewardHandler) && artifactBoxRewardHandler.Entity.ActiveSelf)
                yield return null;
        }
        if (IsAlive(artifactUpgradeRewardHandler))
            yield return artifactUpgradeRewardHandler.Show();
        if (IsAlive(expRewardHandler))
        {
            expRewardHandler.Show();
            while (IsAlive(expRewardHandler) && !expRewardHandler.IsAllConfirmed)
                yield return null;
        }
        if (IsAlive(rewardHandler))
        {
            rewardHandler.Show();
            while (IsAlive(rewardHandler) && !rewardHandler.IsAllConfirmed)
                yield return null;
        }
    }

    private static bool IsActive(Component? part) => part.IsAlive() && part.Entity.ActiveSelf;

    // A display is a component of the lobby's; one that was destroyed tests as gone.
    private static bool IsAlive([NotNullWhen(true)] object? display) => display is EngineObject part && part.IsAlive();

    private static bool IsActive(Entity? part) => part.IsAlive() && part.ActiveSelf;
}
