using Ondravel.Engine.Physics;

namespace Ondravel.Benchmarks;

/// <summary>
/// `stephash`: a fingerprint of where the crowd benchmarks' worlds stand after a run of steps, and of every callback
/// their listeners heard, for telling that a faster step still moves every disc to the same bit and sends the same
/// contacts. Three runs: the pressed pile of 10,000 with 2,000 projectiles (meeting each other, as by default), the
/// same with the projectiles apart, and a wave of 2,000 spawned on one point.
/// </summary>
public static class StepHash
{
    public static void Run(string[] args)
    {
        int steps = args.Length > 1 ? int.Parse(args[1]) : 400;
        Print("10000 discs, 2000 triggers", new CrowdWorld(10000, 2000), steps);
        Print("10000 discs, 2000 triggers apart", new CrowdWorld(10000, 2000, projectilesApart: true), steps);
        Print("2000 discs spawned on one point, 300 triggers", new CrowdWorld(2000, 300, spawnOnPoint: true), steps);
    }

    private static void Print(string name, CrowdWorld world, int steps)
    {
        for (int i = 0; i < steps; i++)
            world.OneStep();
        Console.WriteLine($"{name}, {steps} steps: {world.StateHash():X16} (contacts {Simulation.Instance.ContactCount})");
    }
}
