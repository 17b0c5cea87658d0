using System.Runtime.InteropServices;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Whether a window can be opened, asked before raylib tries: when its window library finds no display (or no
/// OpenGL on it), raylib carries on and the process dies in native code, so the host asks first and says plainly
/// what is missing. On Linux the window needs an X server (a desktop session, XWayland or a virtual one such as
/// Xvfb) that offers OpenGL through GLX.
/// </summary>
public static class DisplayCheck
{
    private const string VirtualDisplayHint = "run the game on a desktop session, or under a virtual X server: xvfb-run -a dotnet run --project src/App";

    /// <summary>What is missing for a window, or null when one can be tried.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        return MissingVariable(Environment.GetEnvironmentVariable) ?? ProbeX11();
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

    private static string? ProbeX11()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No window can be opened: the X11 client library (libX11.so.6) is not installed.";
        }
        if (connection == IntPtr.Zero)
            return "No display: the X server of DISPLAY=\"" + display + "\" cannot be reached; " + VirtualDisplayHint + ".";
        try
        {
            if (!glXQueryExtension(connection, out _, out _))
                return "No OpenGL: the X server of DISPLAY=\"" + display + "\" offers no GLX, which the game draws with.";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No OpenGL: the OpenGL library (libGL.so.1) is not installed (on Debian or Ubuntu: apt-get install libgl1 libgl1-mesa-dri).";
        }
        finally
        {
            XCloseDisplay(connection);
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
