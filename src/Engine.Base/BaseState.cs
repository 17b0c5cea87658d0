namespace Ondravel.Engine;

/// <summary>
/// The reset of the static state below the engine: the log's crash metadata, the preferences, the device's
/// values and the wall clock clear on <see cref="Resetting"/>. The engine's <c>EngineState</c> raises it at the end of
/// every engine reset, and its own <c>Resetting</c> is this event, so every listener runs in the order it
/// subscribed, whichever of the two it subscribed to.
/// </summary>
public static class BaseState
{
    /// <summary>Raised at the end of every reset. Listeners stay subscribed across resets.</summary>
    public static event Action? Resetting;

    internal static void Reset() => Resetting?.Invoke();
}
