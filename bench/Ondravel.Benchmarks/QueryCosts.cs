using System.Diagnostics;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Benchmarks;

/// <summary>
/// `query [steps]`: what an overlap query of radius 3 costs in the settled battle of <see cref="QueryBenchmarks"/>
/// on the first query after a physics step (which reads the step's own arrays), the second (which lays out where
/// the step left the colliders, once for every query until the next step) and the third, over that many steps of
/// the pile; then the same queries repeated between two steps, as the benchmark runs them. Timed with a stopwatch,
/// one query at a time after the steps, so those figures carry the timer's few tens of nanoseconds.
/// </summary>
public static class QueryCosts
{
    public static void Run(string[] args)
    {
        int steps = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 500;
        var world = new CrowdWorld(9500, 500);
        for (int i = 0; i < 2000; i++)
            world.OneStep();
        var random = new Random(11);
        var found = new Collider[256];
        var first = new double[steps];
        var second = new double[steps];
        var third = new double[steps];
        for (int s = 0; s < steps; s++)
        {
            world.OneStep();
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = (float)random.NextDouble() * 20f;
            var at = new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);
            long t0 = Stopwatch.GetTimestamp();
            PhysicsWorld.OverlapCircle(at, 3f, found);
            long t1 = Stopwatch.GetTimestamp();
            PhysicsWorld.OverlapCircle(at + Vector2.One, 3f, found);
            long t2 = Stopwatch.GetTimestamp();
            PhysicsWorld.OverlapCircle(at - Vector2.One, 3f, found);
            long t3 = Stopwatch.GetTimestamp();
            third[s] = (t3 - t2) * 1e6 / Stopwatch.Frequency;
            first[s] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            second[s] = (t2 - t1) * 1e6 / Stopwatch.Frequency;
        }
        Array.Sort(first);
        Array.Sort(second);
        Array.Sort(third);
        Console.WriteLine("queries after each of " + steps + " steps of 9,500 enemies and 500 projectiles (µs, median / 90th percentile):");
        Console.WriteLine($"  first after the step  {first[steps / 2]:F1} / {first[steps * 9 / 10]:F1}");
        Console.WriteLine($"  second (lays out)     {second[steps / 2]:F1} / {second[steps * 9 / 10]:F1}");
        Console.WriteLine($"  third                 {third[steps / 2]:F1} / {third[steps * 9 / 10]:F1}");
        // And the same queries again and again between two steps, as the benchmark runs them.
        var points = new Vector2[64];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = (float)random.NextDouble() * 20f;
            points[i] = new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);
        }
        var rounds = new double[9];
        for (int r = 0; r < rounds.Length; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int k = 0; k < 1000; k++)
            {
                foreach (Vector2 p in points)
                    PhysicsWorld.OverlapCircle(p, 3f, found);
            }
            rounds[r] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / (1000 * points.Length);
        }
        Array.Sort(rounds);
        Console.WriteLine($"  repeated, nine rounds of 64,000  {rounds[0]:F2} / {rounds[4]:F2} / {rounds[^1]:F2} (least / median / most)");
        EngineState.Reset();
    }
}
