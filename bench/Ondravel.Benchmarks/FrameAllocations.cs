namespace Ondravel.Benchmarks;

/// <summary>
/// `alloc CASE COUNT FRAMES [types]`: the battle frame benchmark's case (`peak`, `crowd` or `churn`; `held` is the
/// peak's casting crowd as the drawn stress scene holds it, from the frame after its placement) set up as the
/// benchmark sets it up, then <c>FRAMES</c> frames, each measured alone: the bytes allocated in all, the physics
/// step's own time, and the first frames that allocated with what they allocated, to find when a frame allocates where the diagnoser only shows an
/// average. With <c>types</c> the frames run after a full collection and the process then takes a snapshot of its own
/// heap: every object in the youngest generation was made by those frames, and they are listed by type.
/// </summary>
public static class FrameAllocations
{
    private const int FramesShown = 40;
    private const int TypesShown = 40;

    // The drawn stress scene's view: 16 units above and below the held character.
    public const float HeldViewHalfHeight = 16f;

    public static void Run(string[] args)
    {
        if (args.Length < 4 || !int.TryParse(args[2], out int count) || !int.TryParse(args[3], out int frames))
        {
            Console.Error.WriteLine("usage: alloc peak|held|crowd|churn COUNT FRAMES [types]");
            return;
        }
        bool types = args.Length > 4 && args[4] == "types";
        var benchmark = new BattleFrameBenchmarks { Count = count };
        Action step;
        switch (args[1])
        {
            case "peak":
                benchmark.SetupPeak();
                step = benchmark.PeakDensity;
                break;
            case "held":
                benchmark.SetupHeld(HeldViewHalfHeight);
                step = benchmark.PeakDensity;
                break;
            case "churn":
                benchmark.SetupChurn();
                step = benchmark.EnemiesSpawnedAndReturned;
                break;
            default:
                benchmark.SetupCrowd();
                step = benchmark.Enemies;
                break;
        }
        long total = 0;
        int allocating = 0;
        var shown = new List<(int Frame, long Bytes)>(FramesShown);
        if (types)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        int collections = GC.CollectionCount(0);
        long stepTicks = Ondravel.Engine.FrameLoop.FixedStepTicks;
        long steps = Ondravel.Engine.FrameLoop.FixedSteps;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double cpuBefore = ThreadCpuSeconds();
        for (int frame = 0; frame < frames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes == 0)
                continue;
            allocating++;
            if (shown.Count < FramesShown)
                shown.Add((frame, bytes));
        }
        clock.Stop();
        double cpu = ThreadCpuSeconds() - cpuBefore;
        collections = GC.CollectionCount(0) - collections;
        Console.WriteLine($"{args[1]} {count}: {total} B over {frames} frames ({(double)total / frames:F2} B a frame), {allocating} frames allocated, "
            + $"{clock.Elapsed.TotalMilliseconds / frames:F3} ms a frame ({cpu * 1000.0 / frames:F3} ms of this thread's CPU time)");
        steps = Ondravel.Engine.FrameLoop.FixedSteps - steps;
        double stepMs = (Ondravel.Engine.FrameLoop.FixedStepTicks - stepTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1L, steps);
        Console.WriteLine($"// physics: {stepMs:F3} ms a step over {steps} steps, {Ondravel.Engine.Physics.Simulation.Instance.ContactCount} contacts at the end");
        foreach ((int frame, long bytes) in shown)
            Console.Write($"{frame}:{bytes} ");
        Console.WriteLine();
        if (types)
            YoungObjectCensus.Print(collections, Console.Out);
        benchmark.Cleanup();
    }

    // The CPU time of the calling thread: on a core shared with other work it counts only this thread's share.
    private static double ThreadCpuSeconds() => clock_gettime(ClockThreadCpuTime, out TimeSpec t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN;

    private const int ClockThreadCpuTime = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
