/*
 * Takes effects from GlobalFxFactory, stops them and steps frames on the headless host to check
 * when each instance is free for reuse. A test registers templates, takes instances with Get and
 * stops them with ForceStopEffect, then reads FreeCount under the template's short name to see
 * whether they are back. Time passes only while the host is stepped, so each expected return
 * depends on the seconds or frames run before the check. ScriptedFx lets a test decide when an
 * animation is over, and FrameDriver lets it act inside a frame's Update.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Tests.Support;

namespace Ondravel.Game.Tests.Foundation;

public sealed class FxPoolTests : GameTest
{
    /// <summary>
    /// Seconds given to both templates as their stop delay. Tests wait slightly longer than this
    /// for a return, or pass its negative to ForceStopEffect to get an instance back within a frame
    /// or two.
    /// </summary>
    private const float StopDelay = 0.5f;

    private readonly Template _spark;
    private readonly Template _burst;

    public FxPoolTests()
    {
        _spark = Templates.Register("Fx/Spark", root => root.AddComponent<FxDefault>().StopDelay = StopDelay);
        // Ends by itself once its animation reports the end (the test plays the animation by hand).
        _burst = Templates.Register("Fx/Burst", root => root.AddComponent<ScriptedFx>().StopDelay = StopDelay);
    }

    private static GlobalFxFactory Factory => GlobalFxFactory.Instance;

    // Columns: time scale while the stop delay runs, seconds of frames stepped after the stop, whether it is back.
    public static TheoryData<float, double, bool> FireAndForget => new()
    {
        { 1f, StopDelay - 0.05, false },
        { 1f, StopDelay + 0.02, true },
        { 0f, StopDelay + 1.0, false },
    };

    /// <summary>
    /// With a delay of 0.5, 0.45 s of frames is too early and 0.52 s is enough. At time scale 0
    /// even 1.5 s of frames brings nothing back, which shows that the delay counts game time and
    /// not stepped time.
    /// </summary>
    [Theory]
    [MemberData(nameof(FireAndForget))]
    public void FireAndForgetComesBackAfterItsStopDelayInGameTime(float timeScale, double seconds, bool back)
    {
        FxDefault fx = Factory.Get(_spark, parent: null, new Vector3(3f, 4f, 0f))!;
        Assert.Equal(new Vector3(3f, 4f, 0f), fx.Transform.Position);
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);

        fx.ForceStopEffect(0f);
        Time.TimeScale = timeScale;
        Host.RunSeconds(seconds);

        Assert.True(back == (Factory.FreeCount("Spark") == 1),
            back ? "the effect was not back in its pool after its stop delay" : "the effect came back before its stop delay had passed in game time");
        if (back)
        {
            Assert.True(fx.Transform.Parent?.Entity.Name == "Spark", "a returned effect is not parked under its name");
            // Parking shrinks the effect to zero scale, while the scale of one checked above was
            // read straight after Get. Reuse therefore has to restore the scale, or the effect
            // would stay invisible.
            Assert.Equal(Vector3.Zero, fx.Transform.LocalScale);
            Assert.Same(fx, Factory.Get(_spark, parent: null));
        }
    }

    /// <summary>
    /// The first instance is still waiting out its delay, so the pool has nothing free and Get has
    /// to build another. After 0.52 s only the first is back, hence a free count of 1.
    /// </summary>
    [Fact]
    public void ASecondGetDuringTheStopDelayMakesASecondInstance()
    {
        FxDefault first = Factory.Get(_spark, null)!;
        first.ForceStopEffect(0f);
        FxDefault second = Factory.Get(_spark, null)!;
        Assert.NotSame(first, second);

        Host.RunSeconds(StopDelay + 0.02);

        Assert.Equal(1, Factory.FreeCount("Spark"));
        Assert.True(second.IsRunning, "stopping one instance stopped the other");
    }

    [Fact]
    public void OnlyTheFirstForcedStopCountsUntilTheNextStart()
    {
        FxDefault fx = Factory.Get(_spark, null)!;
        fx.ForceStopEffect(0f);
        Host.RunSeconds(StopDelay - 0.1);
        fx.ForceStopEffect(5f); // ignored: the first stop's delay still runs
        // 0.4 s and 0.12 s make 0.52 s since the first stop, just past its 0.5 s delay. Had the
        // second call restarted the wait with its 5 s, the pool would still be empty here.
        Host.RunSeconds(0.12);
        Assert.Equal(1, Factory.FreeCount("Spark"));

        Assert.Same(fx, Factory.Get(_spark, null));
        Assert.False(fx.IsStopForced, "a new start did not clear the forced stop");
        fx.ForceStopEffect(0f);
        Host.RunSeconds(StopDelay + 0.02);
        Assert.True(Factory.FreeCount("Spark") == 1, "a forced stop after the instance was taken again did not return it");
    }

    [Fact]
    public void ANonLoopingEffectNeverEndsInItsStartFrame()
    {
        // A parked instance, so the start is a reuse inside a frame rather than a new entity's first frame.
        Factory.Get(_burst, null)!.ForceStopEffect(-StopDelay);
        // The negative argument cancels the template's delay, so these two frames are enough to
        // park the instance that the driver reuses below.
        Host.RunFrames(2);
        Assert.Equal(1, Factory.FreeCount("Burst"));
        var driver = Entity.Create<FrameDriver>("driver");
        Host.Step();
        ScriptedFx? fx = null;
        driver.OnUpdate = () =>
        {
            fx = (ScriptedFx)Factory.Get(_burst, null)!;
            // Set after Get, because the controller's Restart turns Playing back on and a restart
            // at the start of the effect would undo an earlier value.
            fx.Playing = false; // its animation is over at once
            driver.OnUpdate = null;
        };

        // The driver takes the effect during this frame's Update, so the end of the same frame is
        // the first moment at which it could wrongly end itself.
        Host.Step();
        Assert.NotNull(fx);
        Assert.False(fx.IsStopForced, "the effect ended itself in the frame it started");

        Host.Step();
        Assert.True(fx.IsStopForced, "the effect did not end in the first end of frame after its start in which its animation was over");
        Host.RunSeconds(StopDelay + 0.02);
        Assert.Equal(1, Factory.FreeCount("Burst"));
    }

    /// <summary>
    /// The animation is already over for the whole 3 s, so only the Loop flag keeps the effect from
    /// ending as it does in the test above.
    /// </summary>
    [Fact]
    public void ALoopingEffectRunsUntilAForcedStop()
    {
        var fx = (ScriptedFx)Factory.Get(_burst, null)!;
        fx.Loop = true;
        fx.Playing = false;

        Host.RunSeconds(3);
        Assert.False(fx.IsStopForced, "a looping effect ended with its animation");

        fx.ForceStopEffect(0f);
        Host.RunSeconds(StopDelay + 0.02);
        Assert.Equal(1, Factory.FreeCount("Burst"));
    }

    [Fact]
    public void ClearStopsRunningEffectsOnly()
    {
        // All three are taken before any is stopped; otherwise a later Get could hand out a parked
        // instance again and two of the names would mean one effect.
        FxDefault running = Factory.Get(_spark, null)!;
        FxDefault stopping = Factory.Get(_spark, null)!;
        FxDefault parked = Factory.Get(_spark, null)!;
        parked.ForceStopEffect(-StopDelay);
        Host.Step();
        Host.Step();
        Assert.Equal(1, Factory.FreeCount("Spark"));
        stopping.ForceStopEffect(10f);

        Factory.Clear();
        Host.RunSeconds(StopDelay + 0.02);

        Assert.True(running.IsStopForced && !running.IsRunning, "Clear left a running effect running");
        Assert.True(stopping.IsRunning, "Clear cut short an effect that was already stopping");
        // The two free ones are the instance parked before Clear and the running one that Clear
        // stopped. The third is still inside the long delay it was given before Clear.
        Assert.Equal(2, Factory.FreeCount("Spark"));
    }

    [Fact]
    public void AnInactiveEffectReturnsAtOnceAndOneDeactivatedWhileStoppingAFrameLater()
    {
        var holder = new Entity("holder");
        FxDefault inactive = Factory.Get(_spark, holder.Transform)!;
        holder.SetActive(false);
        // No frame is stepped between this stop and the count, so the return has to happen inside
        // the call itself.
        inactive.ForceStopEffect(0f);
        Assert.Equal(1, Factory.FreeCount("Spark"));

        var other = new Entity("other");
        FxDefault stopping = Factory.Get(_spark, other.Transform)!;
        Assert.Same(inactive, stopping);
        stopping.ForceStopEffect(10f);
        other.SetActive(false);
        // Deactivating the parent does not return the effect by itself. The next frame does,
        // although nearly all of the long delay is left.
        Assert.Equal(0, Factory.FreeCount("Spark"));
        Host.Step();
        Assert.True(Factory.FreeCount("Spark") == 1, "an effect deactivated during its stop delay never came back");
    }

    /// <summary>
    /// The pool name is the last part of the path, so "Fx/Spark" and "Fx/Other/Spark" both lead to
    /// "Spark". Asking for the second template hands out the instance built from the first, and the
    /// name still resolves to _spark, which was registered and used first.
    /// </summary>
    [Fact]
    public void TemplatesOfOneNameShareOnePoolAndTheFirstIsKept()
    {
        Template other = Templates.Register("Fx/Other/Spark", root => root.AddComponent<FxDefault>());
        FxDefault fx = Factory.Get(_spark, null)!;
        fx.ForceStopEffect(-StopDelay);
        Host.Step();

        Assert.Same(fx, Factory.Get(other, null));
        Assert.Same(_spark, GlobalFxFactory.GetTemplate("Spark"));
    }

    /// <summary>
    /// A null template gives null. A template without an effect component also gives null and logs
    /// an error that names its path.
    /// </summary>
    [Fact]
    public void AMissingTemplateOrOneWithoutAnEffectGivesNone()
    {
        ExpectErrors();
        Template plain = Templates.Register("Fx/Plain", _ => { });

        Assert.Null(Factory.Get(null, null));
        Assert.Null(Factory.Get(plain, null));
        Assert.Contains(Errors, e => e.Contains("Fx/Plain", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOwnedEffectGoesBackUnderItsOwnerStopped()
    {
        var owner = new Entity("owner");
        FxDefault fx = FxDefault.Create(_spark, owner)!;
        Assert.False(fx.IsRunning);
        // Create hands the effect over stopped, so the test starts it by hand. It then detaches it
        // from the owner, so that the parent check below can only pass if the stop moved it back.
        fx.OnAcquire();
        fx.Transform.SetParent(null);

        fx.ForceStopEffect(0f);
        Host.RunSeconds(StopDelay + 0.02);

        Assert.Same(owner.Transform, fx.Transform.Parent);
        Assert.False(fx.IsRunning);
        Assert.Equal(Vector3.Zero, fx.Transform.LocalScale);
    }
}

/// <summary>An effect whose animation the test plays by hand.</summary>
public sealed class ScriptedFx : FxDefault
{
    public bool Playing { get; set; } = true;

    /// <summary>
    /// Gives the base class a controller that reads and writes this effect's Playing flag, so a
    /// test ends the animation by setting the flag to false.
    /// </summary>
    protected override IAnimationController CreateAnimationController() => new Controller(this);

    private sealed class Controller(ScriptedFx fx) : IAnimationController
    {
        public bool IsPlaying => fx.Playing;

        public void Restart() => fx.Playing = true;

        public void SetTrigger(string id)
        {
        }
    }
}

/// <summary>Runs a test's action in its Update.</summary>
public sealed class FrameDriver : Component
{
    /// <summary>
    /// Runs on every Update until it is set to null. An action meant for one frame has to clear it
    /// itself, or it would take another effect in each later frame.
    /// </summary>
    public Action? OnUpdate { get; set; }

    protected override void Update() => OnUpdate?.Invoke();
}
