using System.Globalization;
using System.Runtime.InteropServices;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Mesa's software rasterizer fills a frame on threads of its own, one a core, while the frame loop's thread updates
/// the next one (see <see cref="GpuFlush"/>). At the same priority as that thread they share its core with it, and
/// the update (its physics step above all) stood waiting, with work to do, for about a third of its time. Made nicer
/// (lower in priority, which a process may do to its own threads without rights), they give way to the frame loop's
/// thread and still take every core it leaves. Only Linux names its threads where this reads them; any other
/// driver's threads are left alone.
/// </summary>
internal static class DriverThreads
{
    /// <summary>The start of the names Mesa's software rasterizer gives its threads.</summary>
    public const string RasterizerPrefix = "llvmpipe-";

    /// <summary>
    /// The rasterizer threads' niceness: one of them shares a core with the frame loop's thread at about a tenth of
    /// its weight (the scheduler's weights fall by about 1.25 a step).
    /// </summary>
    public const int RasterizerNiceness = 10;

    private const string TaskFolder = "/proc/self/task";
    private const int PriorityOfProcess = 0;

    /// <summary>
    /// Gives this process's threads whose name starts with <paramref name="prefix"/> at least
    /// <paramref name="niceness"/>; none is made less nice. Returns how many such threads there are now at it or
    /// nicer, 0 where threads cannot be listed or set (another system than Linux, a restricted process).
    /// </summary>
    public static int Lower(string prefix, int niceness)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        if (!OperatingSystem.IsLinux() || !Directory.Exists(TaskFolder))
            return 0;
        int lowered = 0;
        foreach (string task in Directory.EnumerateDirectories(TaskFolder))
        {
            if (!int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out int thread))
                continue;
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith(prefix, StringComparison.Ordinal))
                    continue;
                if (NicenessOf(task) is not { } now)
                    continue;
                if (now >= niceness || setpriority(PriorityOfProcess, thread, niceness) == 0)
                    lowered++;
            }
            catch (IOException)
            {
                // The thread ended while it was read.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return lowered;
    }

    /// <summary>The niceness of the thread whose task folder is <paramref name="task"/>, from its stat line.</summary>
    public static int? NicenessOf(string task)
    {
        string stat = File.ReadAllText(Path.Combine(task, "stat"));
        // "tid (name) state ppid ...": the name may hold spaces and brackets, so fields count from its last bracket;
        // the niceness is the 19th field, the 17th after the name.
        int end = stat.LastIndexOf(')');
        if (end < 0)
            return null;
        string[] fields = stat[(end + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length > 16 && int.TryParse(fields[16], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int nice)
            ? nice : null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int priority);
}
