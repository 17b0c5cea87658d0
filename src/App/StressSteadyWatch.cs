using System.Diagnostics;
using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Battle.Enemies;

namespace Ondravel.App;

/// <summary>
/// The stress scene's own measure of its steady state: from the first frame the placed crowd plays (the frame after
/// the one that places it, whose drawing and starts are the placement's) to the last one,
/// the time from frame to frame, the bytes the frame loop's thread allocated, the sprite layers' draw calls, the
/// physics step's time, and the least share of the crowd inside the camera's view (after the first
/// <see cref="SettleSeconds"/>, while the crowd closes in from its ring, counted every <see cref="InViewEvery"/>th
/// frame: a crowd drifts away over seconds, not frames, and counting 2,000 enemies every frame was a measurable share
/// of the frame it measures). Nothing here allocates once it runs.
/// </summary>
public sealed class StressSteadyWatch : Component
{
    public const float SettleSeconds = 5f;

    /// <summary>The share of the crowd in view is counted on one frame in this many.</summary>
    public const int InViewEvery = 10;

    private BattleEnemyStress? _stress;
    private long _startTicks, _lastTicks, _startBytes, _lastBytes, _drawCalls, _stepTicks, _steps;
    private int _frames;
    private float _seconds;
    private float _leastInView = 1f;
    private bool _placed;

    /// <summary>The draw calls of the last frame's scene (set by the program from its window), or null where unknown.</summary>
    public static Func<int>? DrawCalls { get; set; }

    /// <summary>The watch of the last stress scene opened.</summary>
    public static StressSteadyWatch? Current { get; private set; }

    public int Frames => _frames;

    public double MillisecondsPerFrame => _frames > 0 ? (_lastTicks - _startTicks) * 1000.0 / Stopwatch.Frequency / _frames : 0.0;

    public double BytesPerFrame => _frames > 0 ? (double)(_lastBytes - _startBytes) / _frames : 0.0;

    public double DrawCallsPerFrame => _frames > 0 ? (double)_drawCalls / _frames : 0.0;

    public float LeastInView => _leastInView;

    /// <summary>The physics step's average time since the crowd was placed.</summary>
    public double MillisecondsPerPhysicsStep => FrameLoop.FixedSteps > _steps
        ? (FrameLoop.FixedStepTicks - _stepTicks) * 1000.0 / Stopwatch.Frequency / (FrameLoop.FixedSteps - _steps) : 0.0;

    public float Seconds => _seconds;

    /// <summary>"steady: N frames, X ms a frame, B bytes a frame".</summary>
    public string SteadyLine => string.Create(CultureInfo.InvariantCulture,
        $"steady: {Frames} frames, {MillisecondsPerFrame:0.00} ms a frame, {BytesPerFrame:0} bytes a frame");

    public string DetailLine => string.Create(CultureInfo.InvariantCulture,
        $"steady detail: {Seconds:0.0} s, {DrawCallsPerFrame:0.0} draw calls a frame, {MillisecondsPerPhysicsStep:0.00} ms a physics step, at least {LeastInView * 100f:0.0} % of the enemies in view after the first {SettleSeconds:0} s");

    public void Watch(BattleEnemyStress stress)
    {
        _stress = stress;
        Current = this;
    }

    protected override void Update()
    {
        if (_stress is not { IsFilled: true, Manager: { } manager })
            return;
        // The frame the crowd is placed in draws it for the first time and the next starts its components: the
        // measure begins once it plays.
        if (!_placed)
        {
            _placed = true;
            return;
        }
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_startTicks == 0)
        {
            _startTicks = _lastTicks = now;
            _startBytes = _lastBytes = bytes;
            _stepTicks = FrameLoop.FixedStepTicks;
            _steps = FrameLoop.FixedSteps;
            return;
        }
        _frames++;
        _lastTicks = now;
        _lastBytes = bytes;
        _drawCalls += DrawCalls?.Invoke() ?? 0;
        _seconds += Time.UnscaledDeltaTime;
        if (_seconds >= SettleSeconds && _frames % InViewEvery == 0 && Camera.Main is { } camera)
            _leastInView = MathF.Min(_leastInView, ShareInView(manager.activeEnemyObjects, camera));
    }

    private static float ShareInView(List<Entity> enemies, Camera camera)
    {
        if (enemies.Count == 0)
            return 1f;
        System.Numerics.Vector3 at = camera.Transform.Position;
        float halfH = camera.OrthographicSize, halfW = halfH * Screen.Aspect;
        int inside = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            System.Numerics.Vector3 p = enemies[i].Transform.Position;
            if (MathF.Abs(p.X - at.X) <= halfW && MathF.Abs(p.Y - at.Y) <= halfH)
                inside++;
        }
        return (float)inside / enemies.Count;
    }
}
