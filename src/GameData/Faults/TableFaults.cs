using Ondravel.Engine.Logging;

namespace GameData;

/// <summary>
/// The table reads that failed in this process, each logged with the table file and the reason. A key that opens
/// none of the shipped tables is one fault logged once (a key mismatch), not one line per table; the later tables
/// it fails are recorded without a line of their own. A start that needs the tables looks here before it runs.
/// </summary>
public static class TableFaults
{
    private static readonly object s_lock = new();
    private static readonly List<TableFault> s_faults = new();
    private static readonly HashSet<string> s_keyMismatchesLogged = new(StringComparer.Ordinal);

    /// <summary>Every fault so far, in the order met.</summary>
    public static IReadOnlyList<TableFault> All
    {
        get
        {
            lock (s_lock)
                return s_faults.ToArray();
        }
    }

    /// <summary>One text for a person: the key mismatch alone when there was one, else each fault on its own line.</summary>
    public static string Describe(IReadOnlyList<TableFault> faults)
    {
        foreach (TableFault fault in faults)
        {
            if (fault.Kind == TableFaultKind.WrongKey)
                return fault.Message;
        }
        return string.Join("\n", faults.Select(f => f.Message));
    }

    /// <summary>Records a fault and logs it (a key mismatch once per folder and key).</summary>
    internal static void Report(TableFault fault, string? keyMismatchScope = null)
    {
        bool log = true;
        lock (s_lock)
        {
            s_faults.Add(fault);
            if (fault.Kind == TableFaultKind.WrongKey)
                log = s_keyMismatchesLogged.Add(keyMismatchScope ?? fault.FilePath);
        }
        if (log)
            Log.Error(fault.Message);
    }

    /// <summary>Forgets every fault (tests, and a data folder replaced as a whole).</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_faults.Clear();
            s_keyMismatchesLogged.Clear();
        }
    }
}
