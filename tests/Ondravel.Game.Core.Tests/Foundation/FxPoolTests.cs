/*
 * Checks the life of effects: taken from GlobalFxFactory, started, stopped after a delay and
 * parked for reuse, along with attaching, preloading and effects held by an owner. The constructor
 * registers two templates with the same stop delay: _spark is a plain FxDefault, and _burst a
 * ScriptedFx whose animation state the test sets. A typical test takes an effect with Factory.Get,
 * asks for its end with ForceStopEffect, moves time on through Host and reads FreeCount. Pools go
 * by the last part of the template's name, so "Fx/Spark" is counted as "Spark". FrameDriver lets a
 * test act from inside a frame's Update.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class FxPoolTests : GameTest
{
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

    [Theory]
    [MemberData(nameof(FireAndForget))]
    public void FireAndForgetComesBackAfterItsStopDelayInGameTime(float timeScale, double seconds, bool back)
    {
        FxDefault fx = Factory.Get(_spark, parent: null, new Vector3(3f, 4f, 0f))!;
        Assert.Equal(new Vector3(3f, 4f, 0f), fx.Transform.Position);
        // A parked effect is kept at scale zero, as the end of this test checks, so a taken one
        // must come out at one to be seen.
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);

        // The argument is added to the effect's own StopDelay: 0f waits 0.5 s, and -StopDelay,
        // used in other tests, waits not at all. After 0.45 s the effect is still out and after
        // 0.52 s it is back. At time scale 0 it stays out even after 1.5 s of frames, because the
        // delay counts game time.
        fx.ForceStopEffect(0f);
        Time.TimeScale = timeScale;
        Host.RunSeconds(seconds);

        Assert.True(back == (Factory.FreeCount("Spark") == 1),
            back ? "the effect was not back in its pool after its stop delay" : "the effect came back before its stop delay had passed in game time");
        if (back)
        {
            Assert.True(fx.Transform.Parent?.Entity.Name == "Spark", "a returned effect is not parked under its name");
            Assert.Equal(Vector3.Zero, fx.Transform.LocalScale);
            // With one instance free, Get must hand out that one and not build another.
            Assert.Same(fx, Factory.Get(_spark, parent: null));
        }
    }

    [Fact]
    public void AHitEffectFiredAndForgottenAgainAndAgainMakesNoGarbage()
    {
        // Warm: the instance and its stop are made once.
        Factory.Get(_spark, null, Vector3.Zero)!.ForceStopEffect(0f);
        Host.RunSeconds(StopDelay + 0.1);

        // The counter covers the current thread only and is read again before the assertion
        // message is built, so that string is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int hit = 0; hit < 50; hit++)
        {
            Factory.Get(_spark, null, new Vector3(hit, 0f, 0f))!.ForceStopEffect(0f);
            // Waiting 0.6 s is longer than the 0.5 s delay, so the instance is back before the
            // next Get. A shorter wait would force a second instance, and building it would
            // allocate.
            Host.RunSeconds(StopDelay + 0.1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, Factory.FreeCount("Spark"));
        Assert.True(allocated == 0, "50 hit effects fired, stopped and returned allocated " + allocated + " bytes");
    }

    [Fact]
    public void ASecondGetDuringTheStopDelayMakesASecondInstance()
    {
        FxDefault first = Factory.Get(_spark, null)!;
        first.ForceStopEffect(0f);
        // The first instance is still out during its stop delay, so the pool has nothing free to
        // give.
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
        // 0.4 s and 0.12 s make 0.52 s, just past the first stop's delay. Had the second call
        // counted, the effect would have stayed out for another 5.5 s.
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
        Host.RunFrames(2);
        Assert.Equal(1, Factory.FreeCount("Burst"));
        var driver = Entity.Create<FrameDriver>("driver");
        // Takes the driver through its own first frame, so that the action set below runs in an
        // ordinary Update.
        Host.Step();
        ScriptedFx? fx = null;
        driver.OnUpdate = () =>
        {
            fx = (ScriptedFx)Factory.Get(_burst, null)!;
            // This has to follow Get, because restarting the controller sets Playing back to true.
            fx.Playing = false; // its animation is over at once
            // The action removes itself, so the second step takes no further effect from the pool.
            driver.OnUpdate = null;
        };

        Host.Step();
        Assert.NotNull(fx);
        Assert.False(fx.IsStopForced, "the effect ended itself in the frame it started");

        Host.Step();
        Assert.True(fx.IsStopForced, "the effect did not end in the first end of frame after its start in which its animation was over");
        Host.RunSeconds(StopDelay + 0.02);
        Assert.Equal(1, Factory.FreeCount("Burst"));
    }

    [Fact]
    public void ALoopingEffectRunsUntilAForcedStop()
    {
        var fx = (ScriptedFx)Factory.Get(_burst, null)!;
        // With Playing false a non-looping effect would end by itself, so Loop is the only thing
        // that keeps this one running.
        fx.Loop = true;
        fx.Playing = false;

        Host.RunSeconds(3);
        Assert.False(fx.IsStopForced, "a looping effect ended with its animation");

        fx.ForceStopEffect(0f);
        Host.RunSeconds(StopDelay + 0.02);
        Assert.Equal(1, Factory.FreeCount("Burst"));
    }

    [Fact]
    public void AnEffectOfSpritesEndsWithItsLastFrameAndComesBackAfterItsStopDelay()
    {
        Template puff = Templates.Register("Fx/Puff", root =>
        {
            root.AddComponent<SpriteRenderer>();
            LegacySpriteAnimation frames = root.AddComponent<LegacySpriteAnimation>();
            frames.Spritesheet = [Sprite.CreatePlaceholder("Fx/Puff_01"), Sprite.CreatePlaceholder("Fx/Puff_02")];
            frames.FrameRate = 5f; // 0.4 s in all
            root.AddComponent<FxDefault>().StopDelay = 0.5f;
        });
        FxDefault fx = Factory.Get(puff, null)!;

        // Two frames at 5 per second last 0.4 s. The effect still runs at 0.35 s and has stopped
        // by 0.45 s. The 0.5 s delay then ends at about 0.9 s, so it is still out at 0.65 s and
        // back at 1.0 s.
        Host.RunSeconds(0.35);
        Assert.False(fx.IsStopForced, "the effect ended before its last frame had its time");
        Host.RunSeconds(0.1);
        Assert.True(fx.IsStopForced, "the effect did not end with its last frame");
        Host.RunSeconds(0.2);
        Assert.True(Factory.FreeCount("Puff") == 0, "the effect came back before its stop delay had passed");
        Host.RunSeconds(0.35);
        Assert.True(Factory.FreeCount("Puff") == 1, "the effect did not come back once its stop delay had passed");
    }

    [Fact]
    public void ParticleLengthsScaleFromTheirFirstLengthsSoRepeatedCallsDoNotCompound()
    {
        Template sparks = Templates.Register("Fx/Sparks", root =>
        {
            root.AddComponent<ParticleEmitter>().Duration = 1f;
            root.CreateChild("embers").AddComponent<ParticleEmitter>().Duration = 3f;
            root.AddComponent<FxDefault>();
        });
        // The callback sets the length on the way out of the factory and the call below sets it
        // again, which makes two calls on one instance.
        FxDefault fx = Factory.Get(sparks, null, beforeAcquire: f => f.SetParticleLifeTime(2f))!;
        ParticleEmitter root = fx.GetComponent<ParticleEmitter>()!;
        ParticleEmitter child = fx.Transform.GetChild(0).Entity.GetComponent<ParticleEmitter>()!;
        Assert.True(root.IsPlaying && child.IsPlaying, "the effect's particle systems did not start");

        fx.SetParticleLifeTime(2f);

        // The root goes from 1 to 2 and the child from 3 to 6, both by a factor of 2. Applying
        // that factor again to the changed lengths would give 4 and 12.
        Assert.Equal(2f, root.Duration);
        Assert.True(child.Duration == 6f, "lengths compounded over repeated calls: the child lasts " + child.Duration + " s");
        // A delay of zero in all, so one step is enough to see the particles gone.
        fx.ForceStopEffect(-StopDelay);
        Host.Step();
        Assert.True(root.IsStopped && child.ParticleCount == 0, "a stopped effect left its particles flying");
    }

    // Columns: the projectile's rotation, whether the followed sprite is flipped upright.
    public static TheoryData<float, bool> Flips => new()
    {
        { 180f, false },
        { 181f, true },
        { -10f, true },
        { 90f, false },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void AFollowingEffectFlipsItsSpritePast180Degrees(float rotation, bool flipped)
    {
        Template trail = Templates.Register("Fx/Trail", root =>
        {
            root.AddComponent<SpriteRenderer>();
            FxDefault fx = root.AddComponent<FxDefault>();
            fx.AttachType = FxAttachType.Projectile;
            fx.FlipYRotation = true;
        });
        // The limit itself does not flip: 180 stays upright and 181 flips. A rotation of -10 is
        // the same as 350, which is past the limit.
        BattleProjectileBase projectile = Projectile(new Vector3(2f, 1f, 0f), rotation);
        FxDefault fx = Factory.Get(trail, null)!;

        fx.Attach(projectile);
        // Moving the projectile after Attach tells following apart from a position copied once.
        projectile.Transform.Position = new Vector3(5f, 5f, 0f);
        Host.Step();

        Assert.Equal(new Vector3(5f, 5f, 0f), fx.Transform.Position);
        Assert.True(fx.GetComponent<SpriteRenderer>()!.FlipY == flipped, "at " + rotation + " degrees the sprite was " + (flipped ? "not " : "") + "flipped");
    }

    [Fact]
    public void ABodyEffectFollowsTheCharacterAndWithoutOneOnlyMovesToTheProjectile()
    {
        Template aura = Templates.Register("Fx/Aura", root => root.AddComponent<FxDefault>().AttachType = FxAttachType.Body);
        BattleProjectileBase projectile = Projectile(new Vector3(1f, 1f, 0f), 0f);
        Entity character = projectile.BattleManager!.Obj_AllyUnit!;
        FxDefault fx = Factory.Get(aura, null)!;

        fx.Attach(projectile);
        // Only the character moves while the projectile stays at (1, 1), so arriving at (-3, 4)
        // shows which of the two is followed.
        character.Transform.Position = new Vector3(-3f, 4f, 0f);
        Host.Step();
        Assert.Equal(new Vector3(-3f, 4f, 0f), fx.Transform.Position);

        FxDefault lone = Factory.Get(aura, null)!;
        // Must come before Attach, which picks its target then. With no character the effect is
        // placed at the projectile's (1, 1) and keeps no target, so the later move to (9, 9)
        // leaves it behind.
        projectile.BattleManager.Obj_AllyUnit = null;
        lone.Attach(projectile);
        projectile.Transform.Position = new Vector3(9f, 9f, 0f);
        Host.Step();
        Assert.True(lone.Transform.Position == new Vector3(1f, 1f, 0f) && lone.AttachTarget is null,
            "without a character the effect should only have moved to the projectile once");
    }

    [Fact]
    public void ClearStopsRunningEffectsOnly()
    {
        // All three are taken before any goes back, so they are three separate instances.
        FxDefault running = Factory.Get(_spark, null)!;
        FxDefault stopping = Factory.Get(_spark, null)!;
        FxDefault parked = Factory.Get(_spark, null)!;
        parked.ForceStopEffect(-StopDelay);
        Host.Step();
        Host.Step();
        Assert.Equal(1, Factory.FreeCount("Spark"));
        // This stop lasts 10.5 s, far longer than the wait after Clear, so a return within that
        // wait could only come from Clear.
        stopping.ForceStopEffect(10f);

        Factory.Clear();
        Host.RunSeconds(StopDelay + 0.02);

        Assert.True(running.IsStopForced && !running.IsRunning, "Clear left a running effect running");
        Assert.True(stopping.IsRunning, "Clear cut short an effect that was already stopping");
        // The two are the one parked beforehand and the one Clear stopped; the effect with the
        // long delay is still out.
        Assert.Equal(2, Factory.FreeCount("Spark"));
    }

    [Fact]
    public void AnInactiveEffectReturnsAtOnceAndOneDeactivatedWhileStoppingAFrameLater()
    {
        var holder = new Entity("holder");
        FxDefault inactive = Factory.Get(_spark, holder.Transform)!;
        holder.SetActive(false);
        // No frame is stepped before the count is read, so the return has to happen inside this
        // call, whatever the stop delay is.
        inactive.ForceStopEffect(0f);
        Assert.Equal(1, Factory.FreeCount("Spark"));

        var other = new Entity("other");
        FxDefault stopping = Factory.Get(_spark, other.Transform)!;
        Assert.Same(inactive, stopping);
        stopping.ForceStopEffect(10f);
        // The delay still has 10.5 s to run, so the return one step later is owed to the
        // deactivation and not to the delay running out.
        other.SetActive(false);
        Assert.Equal(0, Factory.FreeCount("Spark"));
        Host.Step();
        Assert.True(Factory.FreeCount("Spark") == 1, "an effect deactivated during its stop delay never came back");
    }

    [Fact]
    public void TemplatesOfOneNameShareOnePoolAndTheFirstIsKept()
    {
        Template other = Templates.Register("Fx/Other/Spark", root => root.AddComponent<FxDefault>());
        FxDefault fx = Factory.Get(_spark, null)!;
        fx.ForceStopEffect(-StopDelay);
        Host.Step();

        // Both names end in "Spark", so asking for the second template hands out the instance
        // built from the first.
        Assert.Same(fx, Factory.Get(other, null));
        Assert.Same(_spark, GlobalFxFactory.GetTemplate("Spark"));
    }

    [Fact]
    public void PreloadsMakeTenAFrameAndInitializationWaitsForEveryOneStarted()
    {
        var host = Entity.Create<FrameDriver>("preloads");
        int defaultCount = GlobalFxFactory.s_defaultCount;
        try
        {
            GlobalFxFactory.s_defaultCount = 11; // two frames
            // StartTask runs the first batch of ten at once, which is why ten are free below
            // before any step. Each pool keeps the count that was set when it started, so changing
            // it for the next one does no harm.
            host.StartTask(Factory.CreatePool(_spark));
            GlobalFxFactory.s_defaultCount = 21; // three frames
            host.StartTask(Factory.CreatePool(_burst));
        }
        finally
        {
            // The count is static and outlives this test, so it is put back even if a start
            // throws.
            GlobalFxFactory.s_defaultCount = defaultCount;
        }
        Assert.Equal(10, Factory.FreeCount("Spark"));

        Host.Step();
        // Spark is complete after this step while Burst has 20 of its 21, so one finished pool
        // must not report the whole as initialised.
        Assert.Equal(11, Factory.FreeCount("Spark"));
        Assert.False(Factory.Initialized, "initialisation was reported while a preload was still running");

        Host.Step();
        Assert.True(Factory.Initialized && Factory.FreeCount("Burst") == 21, "the preloads did not finish or did not report it");
        FxDefault fx = Factory.Get(_spark, null)!;
        Assert.True(fx.IsRunning && Factory.FreeCount("Spark") == 10, "a preloaded instance was not the one handed out and started");
    }

    [Fact]
    public void AMissingTemplateOrOneWithoutAnEffectGivesNone()
    {
        ExpectErrors();
        // This template exists but holds no FxDefault, so there is nothing to hand out, and the
        // error has to name it in full.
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
        // No factory takes part here: Create leaves the effect idle under its owner, and the test
        // starts it by hand.
        fx.OnAcquire();
        // Taken away from its owner first, so that finding it there afterwards proves the return.
        fx.Transform.SetParent(null);

        fx.ForceStopEffect(0f);
        Host.RunSeconds(StopDelay + 0.02);

        Assert.Same(owner.Transform, fx.Transform.Parent);
        Assert.False(fx.IsRunning);
        Assert.Equal(Vector3.Zero, fx.Transform.LocalScale);
    }
    /// <summary>
    /// Builds the least a following effect needs: a projectile whose BattleManager leads to the
    /// character in Obj_AllyUnit. A test can break that way by setting the character to null.
    /// </summary>
    private static BattleProjectileBase Projectile(Vector3 position, float rotation)
    {
        var manager = Entity.Create<C_Battle_Manager>("battle");
        // Only the way to the character is needed: the controller's own start (a whole run) stays off.
        manager.Enabled = false;
        manager.Obj_AllyUnit = new Entity("1000");
        var projectile = Entity.Create<BattleProjectileBase>("bullet");
        projectile.BattleManager = manager;
        projectile.Transform.SetPositionAndRotation(position, rotation);
        return projectile;
    }
}

/// <summary>An effect whose animation the test plays by hand.</summary>
public sealed class ScriptedFx : FxDefault
{
    /// <summary>
    /// Lives on the effect and not on its controller, so the test can end the animation without
    /// reaching the private Controller.
    /// </summary>
    public bool Playing { get; set; } = true;

    protected override IAnimationController CreateAnimationController() => new Controller(this);

    private sealed class Controller(ScriptedFx fx) : IAnimationController
    {
        public bool IsPlaying => fx.Playing;

        /// <summary>
        /// Writes through to the effect, so a reused instance plays again even if the test had
        /// ended its animation before.
        /// </summary>
        public void Restart() => fx.Playing = true;

        /// <summary>
        /// Empty, like SetTrigger below: neither an asset nor a trigger may change what the test
        /// has set through Playing.
        /// </summary>
        public void SetRuntimeAnimator(Ondravel.Engine.Animation.AnimatorController? asset)
        {
        }

        public void SetTrigger(string id)
        {
        }
    }
}

/// <summary>Runs a test's action in its Update.</summary>
public sealed class FrameDriver : Component
{
    public Action? OnUpdate { get; set; }

    /// <summary>
    /// The delegate is read before it is invoked, so an action may set OnUpdate to null while it
    /// runs; with none set, the frame does nothing.
    /// </summary>
    protected override void Update() => OnUpdate?.Invoke();
}
