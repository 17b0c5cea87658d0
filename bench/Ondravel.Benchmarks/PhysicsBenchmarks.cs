using BenchmarkDotNet.Attributes;
using Ondravel.Engine;

namespace Ondravel.Benchmarks;

/// <summary>
/// One physics step of a crowded battle (see <see cref="CrowdWorld"/>): 2,000, 5,000 or 10,000 enemies pressed into
/// one pile and 500 projectiles crossing it, once the crowd has walked in and settled; and one whole headless frame
/// of the 2,000 (the frame loop's fixed step, so what the loop adds around the step counts too).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private CrowdWorld _world = null!;
    private HeadlessHost _host = null!;

    [Params(2000, 5000, 10000)]
    public int Enemies { get; set; }

    [Params(500)]
    public int Triggers { get; set; }

    /// <summary>The broad-phase cell: the default, and one a little over the width of these colliders.</summary>
    [Params(1f, 0.8f)]
    public float CellSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new CrowdWorld(Enemies, Triggers, cellSize: CellSize);
        // Let the crowd walk in from its ring and press together before measuring.
        int steps = (int)(1500 * MathF.Sqrt(Enemies / 2000f));
        for (int i = 0; i < steps; i++)
            _world.OneStep();
        _host = new HeadlessHost(CrowdWorld.Step);
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public void OneStep() => _world.OneStep();

    /// <summary>The movers, then one frame of the headless loop, whose fixed step runs the physics step.</summary>
    [Benchmark]
    public void OneHeadlessFrame()
    {
        _world.Move();
        _host.Step();
    }
}
