using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Device;

/// <summary>
/// The game's way to ask for the program to end. The game only asks; the host (the desktop program or the
/// headless loop) watches <see cref="IsQuitRequested"/> or <see cref="QuitRequested"/>, runs the quit
/// notifications and saves, and then stops.
/// </summary>
public static class AppLifetime
{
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
