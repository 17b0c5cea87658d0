namespace Ondravel.Engine;

/// <summary>
/// Puts the engine back to its start: no loop, one empty "Untitled" scene, no registered scenes or templates,
/// default layers, time at zero. Everything that existed is dropped without callbacks and tests as dead.
/// Tests call <see cref="Reset"/> before each case; engine modules with static state of their own listen to
/// <see cref="Resetting"/> and clear it there.
/// </summary>
public static class EngineState
{
    /// <summary>Raised at the end of every reset. Listeners stay subscribed across resets.</summary>
    public static event Action? Resetting;

    public static void Reset()
    {
        FrameLoop.Current = null;
        TaskScheduler.Reset();
        ComponentDispatch.Reset();
        SceneManager.Reset();
        Templates.Reset();
        TypeRegistry.Reset();
        Layers.Reset();
        Time.Reset();
        Resetting?.Invoke();
    }
}
