namespace Ondravel.Engine;

/// <summary>
/// Steps frames. This is the one place the order of a frame is written down; <see cref="Step"/> runs:
/// <list type="number">
/// <item>Time: read the clock; <see cref="Time.UnscaledDeltaTime"/> is the clock's step capped at
/// <see cref="Time.MaximumDeltaTime"/>, <see cref="Time.DeltaTime"/> that times <see cref="Time.TimeScale"/>;
/// <see cref="Time.FrameCount"/> goes up by one.</item>
/// <item><see cref="FramePhase.Input"/> systems.</item>
/// <item>Scene phase: one step of the first pending <see cref="SceneManager.LoadAsync"/> / UnloadAsync.</item>
/// <item>Start phase: Start of every component enabled since the last start phase.</item>
/// <item>Fixed steps: scaled time is cut into <see cref="Time.FixedDeltaTime"/> steps (none while the time scale is
/// 0, several when it is high, at most <see cref="MaxFixedStepsPerFrame"/>); each step runs the components'
/// FixedUpdate, then <see cref="FramePhase.FixedStep"/> systems (physics moves bodies and sends contacts), then the
/// tasks waiting for <see cref="WaitForFixedUpdate"/>.</item>
/// <item>Update of components.</item>
/// <item>Task phase: tasks waiting a frame (yield null), for <see cref="WaitForSeconds"/>,
/// <see cref="WaitForRealSeconds"/>, a condition (<see cref="ITaskWait"/>) or another task.</item>
/// <item><see cref="FramePhase.AfterUpdate"/> systems (tweens).</item>
/// <item>LateUpdate of components.</item>
/// <item><see cref="FramePhase.AfterLateUpdate"/> systems (interface layout).</item>
/// <item><see cref="FramePhase.Render"/> systems (drawing).</item>
/// <item>Tasks waiting for <see cref="WaitForEndOfFrame"/>, then OnEndOfFrame of components, then
/// <see cref="FramePhase.EndOfFrame"/> systems.</item>
/// <item>Preferences changed in the frame are written when due (<see cref="Device.Preferences.SaveWhenDue"/>).</item>
/// </list>
/// A component made during a frame gets its Start in the next frame's start phase and first updates there; a task
/// started during a frame runs its first step at once and is stepped again no earlier than the next frame.
/// </summary>
public sealed class FrameLoop
{
    private readonly IClock _clock;
    private readonly double _origin;
    private double _last;
    private double _fixedAccumulator;
    private bool _quit;

    public FrameLoop(IClock clock)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _origin = _last = clock.Seconds;
        Current = this;
        Tweens.TweenFrameSystem.Install();
        TypeCheckCache.Fill();
    }

    /// <summary>The loop made last (null after <see cref="EngineState.Reset"/>).</summary>
    public static FrameLoop? Current { get; internal set; }

    public IClock Clock => _clock;

    /// <summary>A long frame at a high time scale runs at most this many physics steps; the rest of the time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public bool IsPaused { get; private set; }

    /// <summary>
    /// Set by <see cref="Quit"/> or by the game's <see cref="Device.AppLifetime.RequestQuit"/> (the lobby's quit
    /// prompt); the host stops stepping and calls <see cref="Shutdown"/>.
    /// </summary>
    public bool QuitRequested => _quit || Device.AppLifetime.IsQuitRequested;

    /// <summary>
    /// Stopwatch ticks spent in the <see cref="FramePhase.FixedStep"/> systems (the physics step) by every loop of
    /// the process, and the steps they took: for measures that set a drawn frame's step beside a headless one.
    /// </summary>
    public static long FixedStepTicks { get; private set; }

    public static long FixedSteps { get; private set; }

    public void Step()
    {
        StepUpdate();
        StepRender();
    }

    /// <summary>
    /// The first half of <see cref="Step"/>: the frame's time, input, scene loads, starts, fixed steps, updates,
    /// tasks and late updates, up to the interface layout; nothing is drawn. A window may run it while the
    /// graphics driver still finishes the frame before (<see cref="StepRender"/> must follow).
    /// </summary>
    public void StepUpdate()
    {
        double now = _clock.Seconds;
        double delta = Math.Max(0.0, now - _last);
        _last = now;
        Time.BeginFrame(delta, now - _origin);

        FrameSystems.Run(FramePhase.Input);
        SceneManager.AdvanceOperations();
        ComponentDispatch.RunStarts();
        RunFixedSteps();
        ComponentDispatch.RunUpdates();
        TaskScheduler.RunFrame();
        FrameSystems.Run(FramePhase.AfterUpdate);
        ComponentDispatch.RunLateUpdates();
        FrameSystems.Run(FramePhase.AfterLateUpdate);
    }

    /// <summary>The second half of <see cref="Step"/>: drawing, the end-of-frame tasks and the preference flush.</summary>
    public void StepRender()
    {
        FrameSystems.Run(FramePhase.Render);
        TaskScheduler.RunEndOfFrame();
        ComponentDispatch.RunEndOfFrame();
        FrameSystems.Run(FramePhase.EndOfFrame);
        Device.Preferences.SaveWhenDue(_last);
    }

    /// <summary>Sends OnApplicationPause(paused) to every enabled component of an active entity, when it changes.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        var live = new List<Component>();
        SceneManager.FindAll(live);
        foreach (Component c in live)
        {
            if (c.IsLive)
                c.RunApplicationPause(paused);
        }
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void Quit() => _quit = true;

    /// <summary>
    /// The end of the application: OnApplicationQuit to every enabled component of an active entity, then every
    /// scene (the kept one too) closes with the usual OnDisable and OnDestroy.
    /// </summary>
    public void Shutdown()
    {
        var live = new List<Component>();
        SceneManager.FindAll(live);
        foreach (Component c in live)
        {
            if (c.IsLive)
                c.RunApplicationQuit();
        }
        SceneManager.CloseAll();
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        // The small slack keeps a frame of exactly one step from coming out a hair short through rounding.
        while (_fixedAccumulator >= step - 1e-6)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= step;
            steps++;
            Time.BeginFixedStep();
            ComponentDispatch.RunFixedUpdates();
            long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
            FrameSystems.Run(FramePhase.FixedStep);
            FixedStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;
            FixedSteps++;
            TaskScheduler.RunFixedStep();
            Time.EndFixedStep();
        }
    }
}
