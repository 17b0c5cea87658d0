using Tarnwick.Analytics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.CutScenes;

/// <summary>
/// Plays the game's cut-scenes: the introduction after the first login, the scenes that open and close stages and
/// those replayed from the journal. Every script is read once, when the manager is made. A cut-scene is named by its
/// number (its row in "CutScene_CutSceneList", 0 being the introduction) or by its script id; starting one loads
/// the scene that shows it on top of the current ones, and the player in that scene reads <see cref="CurrentData"/>
/// and calls <see cref="OnDialogEnd"/> when it is over. Whoever asked is called back exactly once, whatever happens:
/// a seen cut-scene skipped, an unknown one, one cut short by the next request. Kept across scene loads.
/// </summary>
public sealed class UIDialogManager : SingletonComponent<UIDialogManager>
{
    public const string ListTable = "CutScene_CutSceneList";
    public const string ScriptTablePrefix = "CutScene_";

    /// <summary>Per-account flag, followed by the script id: 1 once the cut-scene was started.</summary>
    public const string SeenFlagPrefix = "kSeenDialog";

    /// <summary>The scene that shows a script line by line with portraits and speech bubbles.</summary>
    public const string PortraitDialogScene = "Dialog";

    public const string IntroFunnelStep = "f_tutorial_intro";

    private readonly List<CutSceneList> _cutSceneList = new();
    private readonly Dictionary<string, List<CutScene>> _dialogues = new(StringComparer.Ordinal);
    private Action? _onFinishCallback;
    private string _currentSceneName = "";
    private SceneOperation? _sceneLoad;

    /// <summary>How a cut-scene is shown (values as stored).</summary>
    public enum CutSceneMode
    {
        /// <summary>No cut-scene is showing.</summary>
        Nothing = 0,

        /// <summary>A scene of its own that animates by itself.</summary>
        FullScene = 1,

        /// <summary>No scene of its own; such a script ends at once.</summary>
        IngameScene = 2,

        /// <summary>Speech bubbles with portraits, in the scene "Dialog".</summary>
        PortraitDialog = 3,
    }

    /// <summary>The number of the cut-scene last started by number (the run's auto-save clears its seen flag).</summary>
    public int CutSceneId { get; private set; }

    /// <summary>Rows of the cut-scene showing now, for its player; null when none is.</summary>
    public List<CutScene>? CurrentData { get; private set; }

    public CutSceneMode CurrentMode { get; private set; }

    /// <summary>
    /// Plays cut-scene <paramref name="number"/>. Asking for the introduction (0) counts as the tutorial's first
    /// funnel step, shown or not. A number outside the list is reported and completes at once.
    /// </summary>
    public void StartDialog(int number, bool autoSkipAlreadySeen, Action? onFinish)
    {
        if (number == 0)
            TWAnalytics.LogFunnelEvent(IntroFunnelStep);
        CutSceneId = number;
        if (number < 0 || number >= _cutSceneList.Count)
        {
            Log.Error("Dialog cutscene id not found: number " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            onFinish?.Invoke();
            return;
        }
        StartDialog(_cutSceneList[number].Id, autoSkipAlreadySeen, onFinish);
    }

    /// <summary>
    /// Plays the script <paramref name="scriptId"/>. With <paramref name="autoSkipAlreadySeen"/>, a script this
    /// account has seen is not shown and <paramref name="onFinish"/> runs before this returns. A cut-scene still
    /// showing is ended first and its requester called back, so no one waits for a callback that was replaced.
    /// </summary>
    public void StartDialog(string scriptId, bool autoSkipAlreadySeen, Action? onFinish)
    {
        ArgumentNullException.ThrowIfNull(scriptId);
        string seenKey = SeenFlagPrefix + scriptId;
        if (autoSkipAlreadySeen && UserPrefs.GetInt(seenKey, 0) != 0)
        {
            onFinish?.Invoke();
            return;
        }
        // Marked before anything is shown: an interrupted cut-scene counts as seen unless the auto-save clears it.
        UserPrefs.SetInt(seenKey, 1);
        EndCurrent();
        _onFinishCallback = onFinish;
        if (_dialogues.TryGetValue(scriptId, out List<CutScene>? rows))
        {
            ParseCutScene(rows);
            return;
        }
        Log.Error("Dialog cutscene id not found: " + scriptId);
        Finish();
    }

    /// <summary>Called by the player when its cut-scene has ended or was skipped: closes its scene and calls the requester back.</summary>
    public void OnDialogEnd()
    {
        if (CurrentMode == CutSceneMode.Nothing)
            return;
        CloseCurrent();
        Finish();
    }

    /// <summary>Lets cut-scene <paramref name="number"/> play again for this account, even with auto-skip.</summary>
    public void DeleteAlreadySeen(int number)
    {
        if (number >= 0 && number < _cutSceneList.Count)
            UserPrefs.SetInt(SeenFlagPrefix + _cutSceneList[number].Id, 0);
    }

    protected override void OnAwake()
    {
        SceneManager.KeepAcrossLoads(Entity);
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        LoadList();
    }

    protected override void OnDestroyed() => SceneManager.SceneUnloaded -= OnSceneUnloaded;

    private void LoadList()
    {
        _cutSceneList.Clear();
        _dialogues.Clear();
        List<CutSceneList>? list = ReadTable<CutSceneList>(ListTable);
        if (list is null)
            return;
        _cutSceneList.AddRange(list);
        foreach (CutSceneList row in _cutSceneList)
        {
            // A later row with the same id reads the same script again; both numbers play it.
            List<CutScene>? script = ReadTable<CutScene>(ScriptTablePrefix + row.Id);
            if (script is not null)
                _dialogues[row.Id] = script;
        }
    }

    private static List<T>? ReadTable<T>(string name) where T : Google.Protobuf.IMessage<T>, new()
    {
        try
        {
            return Loader.GetData<T>(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its table a cut-scene is unknown and completes at once; the rest still play.
            Log.Error("Cut-scene table could not be read: " + e.Message);
            return null;
        }
    }

    private void ParseCutScene(List<CutScene> rows)
    {
        if (rows.Count == 0)
        {
            Finish();
            return;
        }
        CurrentData = rows;
        _currentSceneName = rows[0].Scene ?? "";
        if (_currentSceneName.Length == 0)
        {
            // Nothing in the game shows a script without a scene of its own, so its requester goes on at once.
            CurrentMode = CutSceneMode.IngameScene;
            OnDialogEnd();
            return;
        }
        CurrentMode = _currentSceneName == PortraitDialogScene ? CutSceneMode.PortraitDialog : CutSceneMode.FullScene;
        if (!SceneManager.IsRegistered(_currentSceneName))
        {
            Log.Error("Cut-scene scene \"" + _currentSceneName + "\" does not exist; the cut-scene is skipped.");
            OnDialogEnd();
            return;
        }
        SceneOperation load = SceneManager.LoadAsync(_currentSceneName, LoadSceneMode.Additive);
        _sceneLoad = load;
        load.Completed += OnSceneLoaded;
    }

    private void OnSceneLoaded(SceneOperation load)
    {
        if (!ReferenceEquals(load, _sceneLoad))
        {
            // The cut-scene was over before its scene had finished loading.
            if (load.Succeeded && load.Scene is { IsLoaded: true } late)
                SceneManager.UnloadAsync(late);
            return;
        }
        if (!load.Succeeded)
        {
            Log.Error("Cut-scene scene \"" + load.SceneName + "\" failed to load; the cut-scene is skipped.");
            OnDialogEnd();
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        // A scene load that replaced every open scene took the player with it; its requester must still go on.
        if (_sceneLoad is { Scene: { } shown } && ReferenceEquals(shown, scene))
            OnDialogEnd();
    }

    /// <summary>Ends the cut-scene showing now, if any, and calls its requester back before a new one takes over.</summary>
    private void EndCurrent()
    {
        // A callback may start another cut-scene; that one is ended too before the new request takes over.
        while (CurrentMode != CutSceneMode.Nothing || _onFinishCallback is not null)
        {
            if (CurrentMode != CutSceneMode.Nothing)
                CloseCurrent();
            Finish();
        }
    }

    private void CloseCurrent()
    {
        SceneOperation? load = _sceneLoad;
        _sceneLoad = null;
        if (load is { IsDone: true, Succeeded: true, Scene.IsLoaded: true })
            SceneManager.UnloadAsync(load.Scene);
        CurrentData = null;
        _currentSceneName = "";
        CurrentMode = CutSceneMode.Nothing;
    }

    private void Finish()
    {
        Action? callback = _onFinishCallback;
        _onFinishCallback = null;
        callback?.Invoke();
    }
}
