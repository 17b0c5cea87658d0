using System.Reflection;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Core.RunState;
using TaskScheduler = Ondravel.Engine.TaskScheduler;

namespace Ondravel.Benchmarks;

/// <summary>
/// `parts peak|held|crowd|churn COUNT FRAMES`: the battle frame benchmark's case set up as the benchmark sets it up, then
/// frames run the way <see cref="FrameLoop.Step"/> runs them, phase by phase, counting the bytes each part of the
/// frame allocates: each engine system by phase, the components' updates by type, each task's steps and each
/// contact callback by its component (through the scheduler's and the contact delivery's probes), the starts. It
/// says where a frame's bytes come from where `alloc` only says that a frame allocated, and in which frames a part
/// allocated first and last, which tells growth at a new peak from a steady cost. Frames are one fixed step long,
/// as the battle benchmarks run them; the play clock is held, so the stage's goal never ends the run.
/// </summary>
public sealed class FramePartAllocations
{
    public static void Run(string[] args)
    {
        if (args.Length < 4 || !int.TryParse(args[2], out int count) || !int.TryParse(args[3], out int frames))
        {
            Console.Error.WriteLine("usage: parts peak|held|crowd|churn COUNT FRAMES");
            return;
        }
        var benchmark = new BattleFrameBenchmarks { Count = count };
        switch (args[1])
        {
            case "peak":
                benchmark.SetupPeak();
                break;
            case "held":
                benchmark.SetupHeld(FrameAllocations.HeldViewHalfHeight);
                break;
            case "churn":
                benchmark.SetupChurn();
                break;
            default:
                benchmark.SetupCrowd();
                break;
        }
        var parts = new FramePartAllocations(benchmark.Host);
        try
        {
            for (int frame = 0; frame < frames; frame++)
            {
                Z_Database.Game_DeathTime = 0f;
                parts.Step();
            }
        }
        finally
        {
            parts.Detach();
        }
        Console.WriteLine($"{args[1]} {count}: the parts that allocated over {frames} frames");
        parts.Print(Console.Out);
        benchmark.Cleanup();
    }

    private readonly Dictionary<string, (long Bytes, int Times, int FirstFrame, int LastFrame, long Most, int MostFrame)> _parts = new();
    private readonly HeadlessHost _host;
    private readonly double _origin;
    private int _frame;
    private long _own;

    public FramePartAllocations(HeadlessHost host)
    {
        _host = host;
        ContactDelivery.Probe = (c, bytes) => Count("contact", ": ", c, bytes);
        TaskScheduler.Probe = (host, name, routine, bytes) => Count("task", ": ", host, bytes, name ?? routine.GetType().Name);
        TaskScheduler.ProbeBytes = Allocated;
        ContactDelivery.ProbeBytes = Allocated;
        _origin = (double)typeof(FrameLoop).GetField("_origin", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(host.Loop)!;
    }

    /// <summary>One frame, measured part by part.</summary>
    public void Step()
    {
        _host.Clock.Advance(_host.FrameSeconds);
        Time.BeginFrame(_host.FrameSeconds, _host.Clock.Seconds - _origin);
        RunSystems(FramePhase.Input);
        Measure("scene operations", SceneManager.AdvanceOperations);
        Measure("starts", ComponentDispatch.RunStarts);
        Time.BeginFixedStep();
        RunComponents("FixedUpdate", ComponentDispatch.FixedUpdates, static c => c.RunFixedUpdate());
        RunSystems(FramePhase.FixedStep);
        Measure("tasks: fixed step", TaskScheduler.RunFixedStep);
        Time.EndFixedStep();
        RunComponents("Update", ComponentDispatch.Updates, static c => c.RunUpdate());
        Measure("tasks: frame", TaskScheduler.RunFrame);
        RunSystems(FramePhase.AfterUpdate);
        RunComponents("LateUpdate", ComponentDispatch.LateUpdates, static c => c.RunLateUpdate());
        RunSystems(FramePhase.AfterLateUpdate);
        RunSystems(FramePhase.Render);
        Measure("tasks: end of frame", TaskScheduler.RunEndOfFrame);
        RunComponents("OnEndOfFrame", ComponentDispatch.EndOfFrames, static c => c.RunEndOfFrame());
        RunSystems(FramePhase.EndOfFrame);
        _frame++;
    }

    /// <summary>Takes the probes out of the engine again.</summary>
    public void Detach()
    {
        ContactDelivery.Probe = null;
        ContactDelivery.ProbeBytes = GC.GetAllocatedBytesForCurrentThread;
        TaskScheduler.Probe = null;
        TaskScheduler.ProbeBytes = GC.GetAllocatedBytesForCurrentThread;
    }

    /// <summary>Every part that allocated, most bytes first.</summary>
    public void Print(TextWriter output)
    {
        foreach ((string part, (long bytes, int times, int first, int last, long most, int mostFrame)) in _parts.OrderByDescending(static p => p.Value.Bytes))
            output.WriteLine($"  {bytes,10} B in {times,6} calls (frames {first}-{last}, at most {most} B in frame {mostFrame}): {part}");
    }

    private void RunSystems(FramePhase phase)
    {
        var entries = (System.Collections.IList)((System.Collections.IList)typeof(FrameSystems)
            .GetField("s_phases", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!)[(int)phase]!;
        for (int i = 0; i < entries.Count; i++)
        {
            object entry = entries[i]!;
            var system = (IFrameSystem)entry.GetType().GetProperty("System")!.GetValue(entry)!;
            if (system == Simulation.Instance)
            {
                StepPhysics();
                continue;
            }
            long before = Allocated();
            system.Run(phase);
            long bytes = Allocated() - before;
            Count(phase, ": ", system, bytes);
        }
    }

    // The physics step of Simulation.Step, stage by stage (its contact callbacks counted on their own as well).
    private void StepPhysics()
    {
        Simulation sim = Simulation.Instance;
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        Type type = typeof(Simulation);
        T Method<T>(string name) where T : Delegate => type.GetMethod(name, Private)!.CreateDelegate<T>(sim);
        _physics ??= (Method<Action<float>>("PrepareBodies"), Method<Func<int>>("PlaceColliders"), Method<Action<int>>("FindContacts"),
            Method<Action>("Solve"), Method<Action>("WriteBackBodies"), Method<Action>("FinishPairs"), Method<Action>("SendContacts"),
            Method<Action>("ShrinkAfterSpike"));
        var (prepare, place, find, solve, writeBack, finish, send, shrink) = _physics.Value;
        FieldInfo stepping = type.GetField("_stepping", Private)!;
        FieldInfo step = type.GetField("_step", Private)!;
        var crowd = (CrowdPressure)type.GetField("_crowd", Private)!.GetValue(sim)!;
        step.SetValue(sim, (int)step.GetValue(sim)! + 1);
        stepping.SetValue(sim, true);
        Measure("physics: prepare bodies", () => prepare(Time.FixedDeltaTime));
        long before = Allocated();
        int count = place();
        long bytes = Allocated() - before;
        Count("physics: place colliders", null, null, bytes);
        Measure("physics: find contacts", () => find(count));
        var info = (ShapeInfo[])type.GetField("_info", Private)!.GetValue(sim)!;
        var bodies = (SolveBody[])type.GetField("_solveBodies", Private)!.GetValue(sim)!;
        Measure("physics: crowd pressure", () => crowd.Apply(info, count, bodies));
        Measure("physics: solve", solve);
        Measure("physics: write back", writeBack);
        Measure("physics: finish pairs", finish);
        Measure("physics: send contacts", send);
        Measure("physics: give back", shrink);
        stepping.SetValue(sim, false);
    }

    private (Action<float>, Func<int>, Action<int>, Action, Action, Action, Action, Action)? _physics;

    private void RunComponents(string kind, ComponentList list, Action<Component> run)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            if (list[i] is not { } component)
                continue;
            long before = Allocated();
            run(component);
            long bytes = Allocated() - before;
            Count(kind, ": ", component, bytes);
        }
        list.Compact();
    }

    private void Measure(string part, Action run)
    {
        long before = Allocated();
        run();
        long bytes = Allocated() - before;
        Count(part, null, null, bytes);
    }

    // The bytes allocated so far less the tool's own, so a part holding another part's count is not charged for it.
    private long Allocated() => GC.GetAllocatedBytesForCurrentThread() - _own;

    // The part's name is made only here, once it allocated, and counted as the tool's own.
    private void Count(object kind, string? separator, object? owner, long bytes, string? name = null)
    {
        if (bytes == 0)
            return;
        long start = GC.GetAllocatedBytesForCurrentThread();
        string part = kind + separator + owner?.GetType().Name + (name is null ? "" : "." + name);
        _parts.TryGetValue(part, out (long Bytes, int Times, int FirstFrame, int LastFrame, long Most, int MostFrame) seen);
        bool most = bytes > seen.Most;
        _parts[part] = (seen.Bytes + bytes, seen.Times + 1, seen.Times == 0 ? _frame : seen.FirstFrame, _frame,
            most ? bytes : seen.Most, most ? _frame : seen.MostFrame);
        _own += GC.GetAllocatedBytesForCurrentThread() - start;
    }
}
