using System.Runtime.InteropServices;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Whether a window can be opened, asked before raylib tries: when its window library finds no display (or no
/// OpenGL on it), raylib carries on and the process dies in native code, so the host asks first and says plainly
/// what is missing. On Linux the window needs an X server (a desktop session, XWayland or a virtual one such as
/// Xvfb) that offers OpenGL through GLX.
/// <para>The check's connection is kept until the window is up. An X server with no client left resets itself (a
/// virtual display started without -noreset does so every time), and a connection made while it resets is dropped
/// with its setup half read: closing the check's connection just before the window library opens its own sent
/// launches on a busy machine into that reset ("X11: Failed to open display"). Held, the server is never empty
/// between the two.</para>
/// </summary>
public static class DisplayCheck
{
    /// <summary>How often the display is asked before it counts as refusing, and the wait between (within a second).</summary>
    public const int ConnectTries = 5;

    public static readonly TimeSpan ConnectRetryWait = TimeSpan.FromMilliseconds(200);

    private const string VirtualDisplayHint = "run the game on a desktop session, or under a virtual X server: xvfb-run -a dotnet run --project src/App";

    /// <summary>
    /// What is missing for a window, or null when one can be tried; then <paramref name="hold"/> is the check's open
    /// connection (null off X), to be disposed once the window has its own.
    /// </summary>
    public static string? MissingDisplay(out IDisposable? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        return MissingVariable(Environment.GetEnvironmentVariable) ?? ProbeX11(out hold);
    }

    /// <summary>
    /// Asks <paramref name="connect"/> up to <see cref="ConnectTries"/> times, <paramref name="wait"/> between tries,
    /// until it gives a connection: a display in the middle of a reset refuses for a moment and then answers.
    /// </summary>
    public static IntPtr ConnectWithRetries(Func<IntPtr> connect, Action<TimeSpan> wait)
    {
        ArgumentNullException.ThrowIfNull(connect);
        ArgumentNullException.ThrowIfNull(wait);
        for (int attempt = 1; ; attempt++)
        {
            IntPtr connection = connect();
            if (connection != IntPtr.Zero || attempt == ConnectTries)
                return connection;
            wait(ConnectRetryWait);
        }
    }

    /// <summary>The message when the display check passed and raylib still gave no window.</summary>
    public static string WindowFailed() =>
        "The window could not be opened: the display refused it, or it has no OpenGL 3.3 " +
        "(on Linux install the Mesa drivers, e.g. libgl1-mesa-dri).";

    /// <summary>The message when the environment names no X display, or null when it names one.</summary>
    public static string? MissingVariable(Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environment("DISPLAY")))
            return null;
        return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? "No display: DISPLAY is not set, so no window can be opened; " + VirtualDisplayHint + "."
            : "No X display: DISPLAY is not set (the window needs X; on Wayland start XWayland); or " + VirtualDisplayHint + ".";
    }

    private static string? ProbeX11(out IDisposable? hold)
    {
        hold = null;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        IntPtr connection;
        try
        {
            connection = ConnectWithRetries(static () => XOpenDisplay(IntPtr.Zero), Thread.Sleep);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No window can be opened: the X11 client library (libX11.so.6) is not installed.";
        }
        if (connection == IntPtr.Zero)
            return "No display: the X server of DISPLAY=\"" + display + "\" cannot be reached (asked " + ConnectTries
                + " times within a second); " + VirtualDisplayHint + ".";
        string? missing;
        try
        {
            missing = glXQueryExtension(connection, out _, out _)
                ? null
                : "No OpenGL: the X server of DISPLAY=\"" + display + "\" offers no GLX, which the game draws with.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = "No OpenGL: the OpenGL library (libGL.so.1) is not installed (on Debian or Ubuntu: apt-get install libgl1 libgl1-mesa-dri).";
        }
        if (missing is not null)
        {
            XCloseDisplay(connection);
            return missing;
        }
        hold = new Connection(connection);
        return null;
    }

    /// <summary>The check's connection, closed once.</summary>
    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            IntPtr display = Interlocked.Exchange(ref _display, IntPtr.Zero);
            if (display != IntPtr.Zero)
                XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.I1)]
    private static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
