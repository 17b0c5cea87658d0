namespace Ondravel.Engine;

/// <summary>
/// Puts the engine back to its start: no loop, one empty "Untitled" scene, no registered scenes or templates,
/// default layers, time at zero. Everything that existed is dropped without callbacks and tests as dead.
/// Tests call <see cref="Reset"/> before each case; engine modules with static state of their own listen to
/// <see cref="Resetting"/> and clear it there.
/// </summary>
public static class EngineState
{
    /// <summary>
    /// Raised at the end of every reset. Listeners stay subscribed across resets. It is the base's
    /// <see cref="BaseState.Resetting"/>, so the log and the device clear in the same pass, in subscription order.
    /// </summary>
    public static event Action? Resetting
    {
        add => BaseState.Resetting += value;
        remove => BaseState.Resetting -= value;
    }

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
        BaseState.Reset();
    }
}
