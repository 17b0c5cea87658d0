using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ondravel.Engine;

namespace Ondravel.Benchmarks;

/// <summary>
/// A wave of 2,000 enemies spawned on one point (with the 500 projectiles about): the time of the step after
/// <see cref="StepsBefore"/> steps since the spawn, so the rows show the spike of the first steps beside the
/// steady step once the pile has spread (compare with <see cref="PhysicsBenchmarks"/>' settled step).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class SpawnBenchmarks
{
    private CrowdWorld _world = null!;

    [Params(2000)]
    public int Enemies { get; set; }

    [Params(0, 1, 2, 5, 10, 25, 50, 100, 200)]
    public int StepsBefore { get; set; }

    /// <summary>
    /// Runs two spawns through before measuring, and gives the compiler a moment: a battle has stepped for a while
    /// before a wave comes, so the step's code is fully compiled by then. Without it the rows of the first steps
    /// (a handful of steps in their whole process) would time the compiler's first, slow code, not the step's work.
    /// </summary>
    [GlobalSetup]
    public void Warm()
    {
        for (int round = 0; round < 2; round++)
        {
            var world = new CrowdWorld(Enemies, 500, spawnOnPoint: true);
            for (int i = 0; i < 250; i++)
                world.OneStep();
            Thread.Sleep(250);
        }
    }

    [IterationSetup]
    public void Spawn()
    {
        _world = new CrowdWorld(Enemies, 500, spawnOnPoint: true);
        for (int i = 0; i < StepsBefore; i++)
            _world.OneStep();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public void NextStep() => _world.OneStep();
}
