using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Benchmarks;

/// <summary>
/// An overlap query of radius 3 (an area spell, a magnet) among 10,000 colliders of a settled battle: 9,500 pressed
/// enemies, 500 projectiles and the character, at points spread over the pile; and a turned box and a capsule of
/// about the same area, which take the same path through the grid with their own exact test.
/// </summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    private readonly Collider[] _found = new Collider[256];
    private readonly Vector2[] _points = new Vector2[64];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var world = new CrowdWorld(9500, 500);
        for (int i = 0; i < 2000; i++)
            world.OneStep();
        var random = new Random(11);
        for (int i = 0; i < _points.Length; i++)
        {
            float angle = (float)(random.NextDouble() * Math.Tau);
            float distance = (float)random.NextDouble() * 20f;
            _points[i] = new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public int OverlapCircle()
    {
        Vector2 at = _points[_next++ & 63];
        return PhysicsWorld.OverlapCircle(at, 3f, _found);
    }

    [Benchmark]
    public int OverlapBox()
    {
        Vector2 at = _points[_next++ & 63];
        return PhysicsWorld.OverlapBox(at, new Vector2(5.3f, 5.3f), 30f, _found);
    }

    [Benchmark]
    public int OverlapCapsule()
    {
        Vector2 at = _points[_next++ & 63];
        return PhysicsWorld.OverlapCapsule(at - new Vector2(2f, 0f), at + new Vector2(2f, 0f), 2f, _found);
    }
}
