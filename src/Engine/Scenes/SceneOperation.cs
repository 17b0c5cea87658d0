namespace Ondravel.Engine;

/// <summary>
/// A scene load or unload that runs over the next frames' scene phase. Yield it from a task to wait for it, or
/// listen to <see cref="Completed"/> (a listener added after the end is called at once).
/// </summary>
public sealed class SceneOperation : ITaskWait
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(string sceneName, bool isLoad, LoadSceneMode mode)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
    }

    public string SceneName { get; }

    /// <summary>0 when asked, 0.9 once the new scene is built, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>False when the operation was refused or failed (the reason is in the log).</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The loaded scene, or the unloaded one.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    bool ITaskWait.KeepWaiting => !IsDone;

    internal bool IsLoad { get; }

    internal LoadSceneMode Mode { get; }

    internal Action<Scene>? Builder { get; set; }

    internal int Step { get; set; }

    internal void Finish(bool succeeded)
    {
        if (IsDone)
            return;
        IsDone = true;
        Succeeded = succeeded;
        Progress = 1f;
        Action<SceneOperation>? completed = _completed;
        _completed = null;
        if (completed is null)
            return;
        try
        {
            completed(this);
        }
        catch (Exception e)
        {
            Logging.Log.Error("A listener of the " + (IsLoad ? "load" : "unload") + " of scene \"" + SceneName + "\" failed: " + e);
        }
    }
}
