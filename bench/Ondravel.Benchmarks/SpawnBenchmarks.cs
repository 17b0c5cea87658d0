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
