using System.Diagnostics;
using Ondravel.Engine.Physics;

namespace Ondravel.Benchmarks;

/// <summary>
/// The whole run of a crowd benchmark step by step, outside BenchmarkDotNet: the time of each step, the contacts, the
/// contacts the enemies began in it, and the candidate pairs. A pile that shudders shows as thousands of contacts
/// begun every step long after it has settled; a pile that squeezes, as contacts per enemy creeping up.
/// <c>trace ENEMIES [spawn] [cell=SIZE] [STEPS]</c>: the walk-in (or spawn on one point) of the benchmarks, then STEPS
/// more, on the default broad-phase cell or the one given.
/// </summary>
public static class CrowdTrace
{
    public static void Run(string[] args)
    {
        int enemies = args.Length > 1 ? int.Parse(args[1]) : 2000;
        bool spawn = args.Contains("spawn");
        int extra = args.Length > 2 && int.TryParse(args[^1], out int n) ? n : 600;
        string? cellArgument = args.FirstOrDefault(a => a.StartsWith("cell=", StringComparison.Ordinal));
        float cell = cellArgument is null ? PhysicsWorld.DefaultGridCellSize
            : float.Parse(cellArgument["cell=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        var world = new CrowdWorld(enemies, 500, spawnOnPoint: spawn, cellSize: cell);
        var times = new List<double>(extra);
        int walk = spawn ? 0 : (int)(1500 * MathF.Sqrt(enemies / 2000f));
        Simulation simulation = Simulation.Instance;
        long begunBefore = 0;
        double total = 0;
        Console.WriteLine("step\tms\tcontacts\tper enemy\tbegins heard\tcandidates");
        for (int step = 0; step < walk + extra; step++)
        {
            long start = Stopwatch.GetTimestamp();
            world.OneStep();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (step >= walk)
            {
                total += ms;
                times.Add(ms);
            }
            long begun = world.ContactsBegun();
            bool report = spawn ? step < 12 || step % 25 == 0 : step % 100 == 0 || (step >= walk && step % 50 == 0);
            if (report)
            {
                Console.WriteLine($"{step}\t{ms:F2}\t{simulation.ContactCount}\t{simulation.ContactCount / (float)enemies:F2}\t"
                    + $"{begun - begunBefore}\t{simulation.CandidatePairs}");
            }
            begunBefore = begun;
        }
        Console.WriteLine($"mean of the last {extra} steps: {total / extra:F3} ms");
        // On a shared machine the mean follows the others' load; the quieter steps say more about the step itself.
        times.Sort();
        Console.WriteLine($"fastest {times[0]:F3} ms, quarter {times[times.Count / 4]:F3} ms, median {times[times.Count / 2]:F3} ms");
    }
}
