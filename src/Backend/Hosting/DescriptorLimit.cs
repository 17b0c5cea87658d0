using System.Runtime.InteropServices;

namespace Ondravel.Backend.Hosting;

/// <summary>How many files and sockets this process may hold open at once, as the system says at start.</summary>
internal static class DescriptorLimit
{
    private const int RlimitNofile = 7;

    /// <summary>The soft descriptor limit, or null where it cannot be read (Windows has none of this kind).</summary>
    public static long? Current()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return null;
        try
        {
            // RLIMIT_NOFILE is 7 on Linux and 8 on the BSDs and macOS.
            int resource = OperatingSystem.IsLinux() ? RlimitNofile : 8;
            return GetRLimit(resource, out Limit limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>How many descriptors the process holds now (0 where the system does not list them).</summary>
    public static int OpenNow()
    {
        try
        {
            return Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetRLimit(int resource, out Limit limit);
}
