using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Listens to raylib while it opens the window. When its window library cannot be started (the X display went away
/// or refused the connection after <see cref="DisplayCheck"/> had reached it, as when two virtual displays race for
/// one number), raylib does not stop: it goes on to set up OpenGL without a context and the process dies in native
/// code with nothing but "Segmentation fault". Seeing that failure, the watch says so plainly and ends the process
/// with exit code 1 before raylib gets there, in the window library's own words (its last error).
/// </summary>
public static unsafe class WindowStartWatch
{
    /// <summary>The exit code of a run whose window could not be opened (the same as the host's other start failures).</summary>
    public const int ExitCode = 1;

    /// <summary>The line raylib logs for each error of its window library; the error's own text is its argument.</summary>
    public const string LibraryErrorFormat = "GLFW: Error: %i Description: %s";

    private static string? s_libraryError;

    /// <summary>
    /// The message for a line raylib logged while opening the window, when that line means it will go on without a
    /// window library (and so crash); null for any other line. <paramref name="libraryError"/> is the window
    /// library's last error as it worded it (such as "GLFW: Error: 65550 Description: X11: Failed to open display
    /// :0"), quoted when known.
    /// </summary>
    public static string? FatalMessage(TraceLogLevel level, string text, string? libraryError = null)
    {
        if (level < TraceLogLevel.Warning)
            return null;
        if (text.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            || text.Contains("Failed to initialize Platform", StringComparison.Ordinal))
            return "The window could not be opened: the display (DISPLAY=\"" + Environment.GetEnvironmentVariable("DISPLAY")
                + "\") could not be reached when the window was made, though it answered a moment before; "
                + "its X server may have stopped, or another one may have taken its number."
                + (string.IsNullOrEmpty(libraryError) ? "" : " The window library said: \"" + libraryError + "\".");
        return null;
    }

    /// <summary>Runs raylib's window opening with the watch on; raylib's own logging is back as before afterwards.</summary>
    public static void Open(int width, int height, string title)
    {
        // Warnings must reach the watch; it prints only errors itself, as the level before did.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        // The arguments are a C va_list; the format alone names the failure, and errors are shown by it.
        string format = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        if (format == LibraryErrorFormat)
        {
            // The library's own words are in the arguments: formatted here, as they can be read only once.
            s_libraryError = Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            return;
        }
        string? fatal = FatalMessage((TraceLogLevel)level, format, s_libraryError);
        if (fatal is not null)
        {
            Console.Error.WriteLine(fatal);
            Console.Error.Flush();
            Environment.Exit(ExitCode);
        }
        if ((TraceLogLevel)level >= TraceLogLevel.Error)
            Console.Error.WriteLine("raylib: " + format);
    }
}
