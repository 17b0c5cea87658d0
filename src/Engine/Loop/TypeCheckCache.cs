namespace Ondravel.Engine;

/// <summary>
/// The runtime keeps the answers of type checks (an interface cast, `is` on a type it cannot answer at once) in one
/// table that doubles as it fills, up to 4,096 answers: its last doubling makes a 98 KB array. A battle's checks fill
/// it bit by bit, and when the last doubling comes depends on where the runtime laid out its type records (the table
/// hashes their addresses), so in about one run of fifteen it came in the middle of a crowd's steady frames. Filled
/// to its largest once before the first frame, with checks between the engine's own types, it never grows in play.
/// </summary>
internal static class TypeCheckCache
{
    // The table at its largest on 64 bits: 4,096 answers of 24 bytes and one more for its header.
    private const long LargestTableBytes = (4096 + 1) * 24;

    // Enough checks to fill it several times over; a runtime whose table tops out elsewhere stops here.
    private const int MostChecks = 40_000;

    private static bool s_filled;

    /// <summary>Fills the table to its largest (once a process; the checks' answers are not used).</summary>
    public static void Fill()
    {
        if (s_filled)
            return;
        s_filled = true;
        Type[] types = typeof(TypeCheckCache).Assembly.GetTypes();
        var interfaces = new List<Type>();
        foreach (Type type in types)
        {
            if (type.IsInterface && !type.ContainsGenericParameters)
                interfaces.Add(type);
        }
        int checks = 0;
        foreach (Type type in types)
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (Type face in interfaces)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                face.IsAssignableFrom(type);
                if (GC.GetAllocatedBytesForCurrentThread() - before >= LargestTableBytes || ++checks == MostChecks)
                    return;
            }
        }
    }
}
