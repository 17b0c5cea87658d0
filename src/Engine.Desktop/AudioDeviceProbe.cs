namespace Ondravel.Engine.Desktop;

/// <summary>
/// Whether this machine has anything to play sound on before raylib's audio is started: on Linux its sound library
/// prints dozens of lines to the console when it finds neither a sound server nor a sound card.
/// </summary>
public static class AudioDeviceProbe
{
    /// <summary>False only when it is known that no device exists (Linux without a sound server or card).</summary>
    public static bool MayHaveDevice(Func<string, string?> environment, Func<string, bool> exists, Func<string, IEnumerable<string>> files)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
            return true;
        string? runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        if (!exists("/dev/snd"))
            return false;
        foreach (string file in files("/dev/snd"))
        {
            if (Path.GetFileName(file).StartsWith("pcm", StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>The same, looking at this process's environment and this machine's files (a socket counts as a file).</summary>
    public static bool MayHaveDevice() =>
        MayHaveDevice(Environment.GetEnvironmentVariable, Path.Exists,
            folder => Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder) : []);
}
