using System.Collections;
using BenchmarkDotNet.Attributes;
using Ondravel.Engine;

namespace Ondravel.Benchmarks;

/// <summary>
/// One frame of the engine loop with many live entities, each with a component that updates and a task that waits
/// a frame at a time: the per-frame cost of the lifecycle and task machinery itself.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(10_000)]
    public int Entities { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        _host = new HeadlessHost();
        for (int i = 0; i < Entities; i++)
        {
            var mover = new Entity("Mover").AddComponent<Mover>();
            mover.StartTask(mover.EveryFrame());
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public void OneFrame() => _host.Step();

    private sealed class Mover : Component
    {
        private float _travelled;
        private int _ticks;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                _ticks++;
                yield return null;
            }
        }

        protected override void Update() => _travelled += Time.DeltaTime;
    }
}
