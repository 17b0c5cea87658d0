using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>
/// Engine systems by phase (physics in <see cref="FramePhase.FixedStep"/>, tweens in
/// <see cref="FramePhase.AfterUpdate"/>, ...). Within a phase, lower order runs first, then the order of adding.
/// Registrations are for the process: <see cref="EngineState.Reset"/> keeps them (a system clears its own state on
/// <see cref="EngineState.Resetting"/>); a test that adds a system removes it.
/// </summary>
public static class FrameSystems
{
    private readonly record struct Entry(IFrameSystem System, int Order);

    private static readonly List<Entry>[] s_phases = CreatePhases();

    /// <summary>Adds a system to a phase; adding the same system to the same phase twice does nothing.</summary>
    public static void Add(FramePhase phase, IFrameSystem system, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(system);
        List<Entry> entries = s_phases[(int)phase];
        foreach (Entry e in entries)
        {
            if (e.System == system)
                return;
        }
        int at = entries.Count;
        while (at > 0 && entries[at - 1].Order > order)
            at--;
        entries.Insert(at, new Entry(system, order));
    }

    public static void Remove(FramePhase phase, IFrameSystem system)
    {
        List<Entry> entries = s_phases[(int)phase];
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].System == system)
            {
                entries.RemoveAt(i);
                return;
            }
        }
    }

    internal static void Run(FramePhase phase)
    {
        List<Entry> entries = s_phases[(int)phase];
        for (int i = 0; i < entries.Count; i++)
        {
            IFrameSystem system = entries[i].System;
            try
            {
                system.Run(phase);
            }
            catch (Exception e)
            {
                Log.Error(system.GetType().Name + " failed in the " + phase + " phase: " + e);
            }
        }
    }

    private static List<Entry>[] CreatePhases()
    {
        var phases = new List<Entry>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < phases.Length; i++)
            phases[i] = new List<Entry>();
        return phases;
    }
}
