using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ondravel.Engine.Tweens;

namespace Ondravel.Benchmarks;

/// <summary>
/// One frame of 1,000 running tweens (bars, fades, moves), as a busy screen has them; and the same frame with ten
/// tweens killed and made again, as a snapping scroll view or a restarted bar does. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private const float Frame = 1f / 60f;

    private TweenRunner _runner = null!;
    private Bar[] _bars = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new TweenRunner(tweenCapacity: Count + 100, sequenceCapacity: 10);
        _bars = new Bar[Count];
        for (int i = 0; i < Count; i++)
        {
            _bars[i] = new Bar();
            // Long enough never to end while the benchmark runs.
            switch (i % 3)
            {
                case 0:
                    _runner.To(_bars[i].SetValue, 0f, 1f, 1e9f).SetEase(Ease.OutQuart).SetTarget(_bars[i]);
                    break;
                case 1:
                    _runner.Fade(_bars[i], 0f, 1e9f).SetUnscaled();
                    break;
                default:
                    _runner.Move(_bars[i], new Vector3(100f, 50f, 0f), 1e9f).SetEase(Ease.InOutSine);
                    break;
            }
        }
        for (int i = 0; i < 10; i++)
            Update1000TweensRestartingTen();
    }

    [Benchmark(Baseline = true)]
    public void Update1000Tweens() => _runner.Update(Frame, Frame);

    [Benchmark]
    public void Update1000TweensRestartingTen()
    {
        for (int k = 0; k < 10; k++)
        {
            Bar bar = _bars[(_frame * 30 + k * 3) % Count];
            _runner.KillTarget(bar);
            _runner.To(bar.SetValue, bar.Value, 1f, 1e9f).SetTarget(bar);
        }
        _frame++;
        _runner.Update(Frame, Frame);
    }

    private sealed class Bar : IAlphaTarget, IPositionTarget
    {
        public Bar() => SetValue = v => Value = v;

        public float Value { get; private set; }

        public Action<float> SetValue { get; }

        public float Alpha { get; set; }

        public Vector3 Position { get; set; }
    }
}
