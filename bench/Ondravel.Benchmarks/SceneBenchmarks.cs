using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ondravel.Engine;

namespace Ondravel.Benchmarks;

/// <summary>
/// Closing a scene of 10,000 root entities, each with a component: loading an empty scene in its place. One close
/// an iteration (each needs a freshly built scene), so many iterations: on a shared machine a single close ranges
/// over several times its median, and twenty gave means a millisecond apart from run to run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 100, invocationCount: 1)]
public class SceneBenchmarks
{
    [Params(10_000)]
    public int Entities { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        SceneManager.Register("Crowded", _ =>
        {
            for (int i = 0; i < Entities; i++)
                new Entity("Enemy").AddComponent<Marker>();
        });
        SceneManager.Register("Empty", _ => { });
    }

    [IterationSetup]
    public void Open() => SceneManager.Load("Crowded");

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public void CloseScene() => SceneManager.Load("Empty");

    private sealed class Marker : Component
    {
        protected override void OnDestroy()
        {
        }
    }
}
