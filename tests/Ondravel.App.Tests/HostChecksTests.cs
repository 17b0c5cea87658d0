/*
 * Checks what the desktop host finds out before and while it opens a window: whether a display is
 * named and answers, whether an audio device may exist, and which raylib log lines mean the window
 * failed. The checks take their view of the machine as delegates, for environment variables,
 * files, connecting and waiting, so the tests supply invented machines and need no display, sound
 * card or real delay. Message checks compare only the part a user must be able to recognise.
 */
using Ondravel.Engine.Desktop;
using Raylib_cs;

namespace Ondravel.App.Tests;

public class HostChecksTests
{
    [Fact]
    public void MissingDisplayVariableIsToldPlainly()
    {
        // The three lookups are a machine with DISPLAY set, one with neither variable, and one
        // with only WAYLAND_DISPLAY, which still counts as having no X display but gets a message
        // of its own.
        Assert.Null(DisplayCheck.MissingVariable(name => name == "DISPLAY" ? ":0" : null));
        Assert.StartsWith("No display: DISPLAY is not set", DisplayCheck.MissingVariable(_ => null));
        Assert.StartsWith("No X display", DisplayCheck.MissingVariable(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null));
    }

    // connections refused before the display answers; whether a connection comes back
    [Theory]
    [InlineData(0, true)]
    [InlineData(DisplayCheck.ConnectTries - 1, true)]
    [InlineData(DisplayCheck.ConnectTries, false)]
    public void ADisplayThatRefusesForAMomentIsAskedAgainWithinASecond(int refusals, bool connects)
    {
        // Counts the calls, and the connection succeeds on the first call past the refusals: with
        // 0 refusals on call 1, with ConnectTries - 1 on the last call allowed, with ConnectTries
        // not at all.
        int asked = 0;
        TimeSpan waited = TimeSpan.Zero;

        // The wait delegate adds up the pauses instead of sleeping, so the time limit is checked
        // without the test taking that long.
        IntPtr connection = DisplayCheck.ConnectWithRetries(() => ++asked > refusals ? new IntPtr(42) : IntPtr.Zero, wait => waited += wait);

        Assert.Equal(connects, connection != IntPtr.Zero);
        // Also proves that asking stops at the first success and never goes past ConnectTries.
        Assert.Equal(Math.Min(refusals + 1, DisplayCheck.ConnectTries), asked);
        Assert.True(waited < TimeSpan.FromSeconds(1), "the retries waited " + waited + ", not within a second");
    }

    [Fact]
    public void AWindowThatCannotOpenIsToldInTheWindowLibrarysOwnWords()
    {
        const string LibraryError = "GLFW: Error: 65550 Description: X11: Failed to open display :0";

        // The third argument is an error the window library reported earlier; the fatal line
        // itself says only that GLFW failed, so the reason has to be quoted from there.
        string? message = WindowStartWatch.FatalMessage(TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW", LibraryError);

        Assert.NotNull(message);
        Assert.Contains("\"" + LibraryError + "\"", message);
    }

    // environment, files that exist, whether a device may exist (Linux only; elsewhere always true)
    public static TheoryData<string, string[], bool> AudioCases => new()
    {
        { "", [], false },
        { "", ["/dev/snd", "/dev/snd/controlC0"], false },
        { "", ["/dev/snd", "/dev/snd/pcmC0D0p"], true },
        { "PULSE_SERVER=tcp:host", [], true },
        { "XDG_RUNTIME_DIR=/run/user/1", ["/run/user/1/pulse/native"], true },
        { "XDG_RUNTIME_DIR=/run/user/1", ["/run/user/1/pipewire-0"], true },
        { "XDG_RUNTIME_DIR=/run/user/1", [], false },
    };

    [Theory]
    [MemberData(nameof(AudioCases))]
    public void AudioIsNotTriedWhereNoDeviceCanExist(string variable, string[] files, bool expected)
    {
        // The limit of 2 splits at the first "=" only. An empty string gives a single part, so the
        // lookup below answers null for every name, as on a machine with no variables set.
        string[] pair = variable.Split('=', 2);
        // The folder listing is derived from the same file list by parent folder:
        // "/dev/snd/pcmC0D0p" is listed under "/dev/snd". A control device alone, as in the second
        // row, does not count as a device to play on.
        bool found = AudioDeviceProbe.MayHaveDevice(
            name => pair.Length == 2 && pair[0] == name ? pair[1] : null,
            path => files.Contains(path),
            folder => files.Where(f => Path.GetDirectoryName(f) == folder));

        Assert.Equal(expected || !OperatingSystem.IsLinux(), found);
    }

    // What raylib logs while opening the window, and whether it means raylib will go on without a window library.
    public static TheoryData<TraceLogLevel, string, bool> WindowStartLines => new()
    {
        { TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW", true },
        { TraceLogLevel.Warning, "SYSTEM: Failed to initialize Platform", true },
        { TraceLogLevel.Warning, "GLFW: Error: %i Description: %s", false },
        { TraceLogLevel.Warning, "GLAD: Cannot load OpenGL extensions", false },
        { TraceLogLevel.Info, "Initializing raylib %s", false },
        { TraceLogLevel.Info, "GLFW: Failed to initialize GLFW", false },
    };

    /// <summary>
    /// Level and text both decide: "GLFW: Failed to initialize GLFW" ends the run as a warning but
    /// not as an info line.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowStartLines))]
    public void WindowLibraryFailureEndsTheRunBeforeRaylibCrashes(TraceLogLevel level, string line, bool fatal)
    {
        string? message = WindowStartWatch.FatalMessage(level, line);
        // Comparing the two truth values catches both mistakes, a fatal line let through and an
        // ordinary line that stops the run; the message says which one it was.
        Assert.True(fatal == (message is not null),
            fatal ? "raylib would go on to a segmentation fault after \"" + line + "\", yet the run is not stopped"
                  : "an ordinary line (\"" + line + "\") would end the run");
        if (message is not null)
            Assert.StartsWith("The window could not be opened", message);
    }
}
