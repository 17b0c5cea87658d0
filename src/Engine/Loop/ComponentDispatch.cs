/*
 * Takes a live component from its queued Start to the frame lists its type has callbacks for.
 * Register queues a component that has not started and lists one that has; RunStarts empties the
 * queue and lists what is still live; Unregister takes a component off the lists. FrameLoop runs
 * the starts first, then the fixed, update, late and end-of-frame walks. Each walk takes its count
 * beforehand and compacts its list afterwards, so callbacks may add or remove components
 * meanwhile.
 */
namespace Ondravel.Engine;

/// <summary>The start queue and the per-frame lists of live components, walked by <see cref="FrameLoop"/>.</summary>
internal static class ComponentDispatch
{
    /// <summary>
    /// A kind is the index in Component.Slots where that list keeps the component's position, so no
    /// two lists may share one.
    /// </summary>
    private const int FixedKind = 0;
    private const int UpdateKind = 1;
    private const int LateKind = 2;
    private const int EndKind = 3;

    private static readonly List<Component> s_pendingStart = new();
    internal static readonly ComponentList FixedUpdates = new(FixedKind);
    internal static readonly ComponentList Updates = new(UpdateKind);
    internal static readonly ComponentList LateUpdates = new(LateKind);
    internal static readonly ComponentList EndOfFrames = new(EndKind);

    /// <summary>The component just became live: queue its Start, or put it on its lists if it already started.</summary>
    public static void Register(Component c)
    {
        if (!c.HasStarted)
        {
            // A component disabled and enabled again before the start pass still has the flag set
            // and is not queued twice.
            if (!c.PendingStart)
            {
                c.PendingStart = true;
                s_pendingStart.Add(c);
            }
            return;
        }
        AddToLists(c);
    }

    /// <summary>Room in the start queue for <paramref name="more"/> components beyond those waiting now.</summary>
    public static void ReserveStarts(int more) => s_pendingStart.EnsureCapacity(s_pendingStart.Count + more);

    /// <summary>
    /// The start queue is left alone; RunStarts skips an entry that is no longer live.
    /// </summary>
    public static void Unregister(Component c)
    {
        FixedUpdates.Remove(c);
        Updates.Remove(c);
        LateUpdates.Remove(c);
        EndOfFrames.Remove(c);
    }

    public static void RunStarts()
    {
        // Components made inside a Start are started in this same pass.
        for (int i = 0; i < s_pendingStart.Count; i++)
        {
            Component c = s_pendingStart[i];
            // Cleared before the check, so a component skipped here can be queued again when it
            // next becomes live.
            c.PendingStart = false;
            if (!c.IsLive || c.HasStarted)
                continue;
            c.RunStart();
            if (c.IsLive)
                AddToLists(c);
        }
        s_pendingStart.Clear();
    }

    public static void RunFixedUpdates()
    {
        int count = FixedUpdates.Count;
        for (int i = 0; i < count; i++)
        {
            if (i + MemoryHints.Ahead < count)
                MemoryHints.Prefetch(FixedUpdates[i + MemoryHints.Ahead]);
            FixedUpdates[i]?.RunFixedUpdate();
        }
        FixedUpdates.Compact();
    }

    public static void RunUpdates()
    {
        // With 10 entries here, a component added during the walk lands at index 10 and first
        // updates in the next walk; one removed leaves a null, which is passed over.
        int count = Updates.Count;
        for (int i = 0; i < count; i++)
        {
            if (i + MemoryHints.Ahead < count)
                MemoryHints.Prefetch(Updates[i + MemoryHints.Ahead]);
            Updates[i]?.RunUpdate();
        }
        Updates.Compact();
    }

    public static void RunLateUpdates()
    {
        int count = LateUpdates.Count;
        for (int i = 0; i < count; i++)
        {
            if (i + MemoryHints.Ahead < count)
                MemoryHints.Prefetch(LateUpdates[i + MemoryHints.Ahead]);
            LateUpdates[i]?.RunLateUpdate();
        }
        LateUpdates.Compact();
    }

    public static void RunEndOfFrame()
    {
        int count = EndOfFrames.Count;
        for (int i = 0; i < count; i++)
            EndOfFrames[i]?.RunEndOfFrame();
        EndOfFrames.Compact();
    }

    public static void Reset()
    {
        s_pendingStart.Clear();
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        EndOfFrames.Clear();
    }

    /// <summary>
    /// Safe to repeat: Add ignores a component that already has a slot in the list.
    /// </summary>
    private static void AddToLists(Component c)
    {
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasFixedUpdate)
            FixedUpdates.Add(c);
        if (info.HasUpdate)
            Updates.Add(c);
        if (info.HasLateUpdate)
            LateUpdates.Add(c);
        if (info.HasEndOfFrame)
            EndOfFrames.Add(c);
    }
}
