using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Device;

/// <summary>
/// The game's way to ask for the program to end. The game only asks; the frame loop reports the request as its
/// own quit, so the host (the desktop program or the headless loop) stops after the frame, runs the quit
/// notifications and saves. An engine reset forgets a request, so one test's quit does not stop the next one's loop.
/// </summary>
public static class AppLifetime
{
    static AppLifetime() => BaseState.Resetting += Reset;

    private static bool s_quitRequested;

    /// <summary>Raised once, on the first request.</summary>
    public static event Action? QuitRequested;

    public static bool IsQuitRequested => s_quitRequested;

    /// <summary>Asks the host to quit; later requests change nothing.</summary>
    public static void RequestQuit()
    {
        if (s_quitRequested)
            return;
        s_quitRequested = true;
        Log.Info("Application quit requested");
        QuitRequested?.Invoke();
    }

    /// <summary>Forgets a request and every listener (tests, a host that starts again).</summary>
    public static void Reset()
    {
        s_quitRequested = false;
        QuitRequested = null;
    }
}
