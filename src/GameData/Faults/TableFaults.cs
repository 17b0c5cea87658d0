using Ondravel.Engine.Logging;

namespace GameData;

/// <summary>
/// The table reads that failed in this process, each logged as the reader's own line ("incorrect file err0" for a box
/// or content that fails its check, "incorrect data err1" for a wrong magic) followed by one naming the table, the
/// file and the reason. A key that opens none of the tables is one fault logged once per key in the process (a key
/// mismatch), whichever reader meets it first (the game's or its server's), not one line per table; the later
/// tables it fails are recorded without a line of their own. A start that needs the tables looks here before it runs.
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

    /// <summary>Records a fault and logs it, after the reader's own line when it has one (a key mismatch once per key).</summary>
    internal static void Report(TableFault fault, string? keyMismatchScope = null)
    {
        bool log = true;
        lock (s_lock)
        {
            s_faults.Add(fault);
            if (fault.Kind == TableFaultKind.WrongKey)
                log = s_keyMismatchesLogged.Add(keyMismatchScope ?? fault.FilePath);
        }
        if (!log)
            return;
        if (ReaderLine(fault.Kind) is { } line)
            Log.Error(line);
        Log.Error(fault.Message);
    }

    /// <summary>The line the table reader itself logs for a fault of this kind, or null when it logs none.</summary>
    public static string? ReaderLine(TableFaultKind kind) => kind switch
    {
        TableFaultKind.DamagedBox or TableFaultKind.DamagedContent or TableFaultKind.WrongKey => TWPB.IntegrityError,
        TableFaultKind.NotATable => TWPB.MagicError,
        _ => null,
    };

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
