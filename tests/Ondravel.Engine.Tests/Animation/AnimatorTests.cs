/*
 * Drives Animator through a small controller with the states Idle, Walk and Death, and checks
 * transitions, events, timing, restarts and allocation. Make builds an entity with a renderer, an
 * EventCounter and the animator; tests then set parameters and move time on with Host, or call
 * Advance directly where allocation is measured. Results are read from the state name, the
 * normalized time, the sprite shown and what EventCounter received. Most expected numbers follow
 * from the frame counts and the 10 frames per second set in Controller, so changing those shifts
 * many assertions.
 */
using Ondravel.Engine.Animation;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>Receives the animation events of the test controller.</summary>
    public sealed class EventCounter : Component
    {
        public int Ends;
        public readonly List<string?> Texts = new();
        public Action? OnEnd;

        /// <summary>
        /// Nothing calls this or ShowText directly: the animator finds them by the names given to
        /// AddEvent, so a rename here must be made in the controllers too.
        /// </summary>
        private void AnimEnd()
        {
            Ends++;
            // Runs while the animator is still handling the event, which lets a test change the
            // animator from inside it.
            OnEnd?.Invoke();
        }

        private void ShowText(string? text) => Texts.Add(text);
    }

    /// <summary>
    /// Names the frames by index, "Idle_0" to "Idle_3" for four, which is how tests tell which
    /// frame the renderer shows.
    /// </summary>
    private static Sprite[] Frames(string name, int count)
    {
        var frames = new Sprite[count];
        for (int i = 0; i < count; i++)
            frames[i] = Sprite.CreatePlaceholder(name + "_" + i);
        return frames;
    }

    /// <summary>Idle (4 frames at 10/s, looping, "AnimEnd" at its end); Death (2 frames, once) on the trigger "Death"; Walk while "Run" holds.</summary>
    private static AnimatorController Controller()
    {
        // Idle is added first and is the state the tests expect an animator to start in.
        var c = new AnimatorController("Test");
        c.AddParameter("Death", AnimatorParameterType.Trigger);
        c.AddParameter("Run", AnimatorParameterType.Bool);
        c.AddParameter("dir", AnimatorParameterType.Int, 5);
        // Event times are fractions of the state's length: 1 is the end of Idle's 0.4 s, and 0.5
        // in Death is 0.1 s into its 0.2 s.
        c.AddState("Idle", Frames("Idle", 4), 10f).AddEvent(1f, "AnimEnd");
        c.AddState("Walk", Frames("Walk", 4), 10f);
        c.AddState("Death", Frames("Death", 2), 10f, loop: false).AddEvent(0.5f, "ShowText", "dying");
        // With null as its source the transition is not tied to one state, so Death can be reached
        // from Idle without a transition of its own.
        c.AddTransition(null, "Death").When("Death");
        c.AddTransition("Idle", "Walk").When("Run");
        c.AddTransition("Walk", "Idle").When("Run", AnimatorConditionMode.IfNot);
        return c;
    }

    private static (Animator Animator, SpriteRenderer Renderer, EventCounter Counter) Make(AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var e = new Entity("Figure");
        SpriteRenderer renderer = e.AddComponent<SpriteRenderer>();
        EventCounter counter = e.AddComponent<EventCounter>();
        Animator animator = e.AddComponent<Animator>();
        animator.UpdateMode = mode;
        animator.Controller = Controller();
        return (animator, renderer, counter);
    }

    [Fact]
    public void ATriggerMovesTheStateAndIsUsedUp()
    {
        (Animator animator, SpriteRenderer renderer, _) = Make();
        Host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Death");
        Host.Step();

        Assert.Equal("Death", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("Death"), "the trigger stayed set after its transition was taken");
        Assert.Equal("Death_0", renderer.Sprite?.Name);
        // Death has no way out and does not loop, so further frames must leave the animator there.
        Host.RunFrames(5);
        Assert.Equal("Death", animator.CurrentStateName);
    }

    [Fact]
    public void ABoolTransitionGoesAndComesBack()
    {
        (Animator animator, _, _) = Make();
        animator.SetBool("Run", true);
        Host.Step();
        Assert.Equal("Walk", animator.CurrentStateName);
        animator.SetBool("Run", false);
        Host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        // The int was never set, so it must still hold the default of 5 after both transitions.
        Assert.Equal(5, animator.GetInteger("dir"));
    }

    [Fact]
    public void AConditionOrParameterAddedAfterATransitionWasTriedCounts()
    {
        (Animator animator, _, _) = Make();
        AnimatorController controller = animator.Controller!;
        AnimatorTransition toWalk = controller.Transitions.Single(t => t.To.Name == "Walk");
        // This step lets the animator try its transitions once before a condition is added;
        // without it the test would not show that a later change is noticed.
        Host.Step();

        // Both conditions must now hold. Run alone is not enough while dir is 5, since 5 is not
        // greater than 6; setting it to 7 opens the transition.
        toWalk.When("dir", AnimatorConditionMode.Greater, 6f);
        animator.SetBool("Run", true);
        Host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetInteger("dir", 7);
        Host.Step();
        Assert.Equal("Walk", animator.CurrentStateName);

        // A condition on a parameter the controller gains only later holds the transition until then.
        AnimatorTransition back = controller.Transitions.Single(t => t.To.Name == "Idle");
        back.When("Calm");
        animator.SetBool("Run", false);
        Host.Step();
        Assert.Equal("Walk", animator.CurrentStateName);
        // The default of 1 makes Calm true from the start. Assigning the controller anew restarts
        // the animator with the new parameter and with Run false, and Play puts it back in Walk,
        // where the transition under test begins.
        controller.AddParameter("Calm", AnimatorParameterType.Bool, 1f);
        animator.Controller = null;
        animator.Controller = controller;
        animator.Play("Walk");
        Host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void AnEventCallsItsMethodOncePerPassOfALoopingState()
    {
        (Animator animator, _, EventCounter counter) = Make();
        // Idle lasts 0.4 s; 1.3 s is three whole passes.
        Host.RunSeconds(1.3);
        Assert.Equal(3, counter.Ends);
        // Normalized time is not wrapped at each pass: 1.3 s of a 0.4 s state is about 3.25.
        Assert.True(animator.NormalizedTime > 3f, "the normalized time " + animator.NormalizedTime + " does not count the passes");
    }

    [Fact]
    public void AnEventWithATextPassesItAndFiresOnceInAStatePlayedOnce()
    {
        (Animator animator, _, EventCounter counter) = Make();
        animator.Play("Death");
        // Two seconds is ten times the length of Death, so an event that fired again after the end
        // would show up as a second text.
        Host.RunSeconds(2);
        Assert.Equal(["dying"], counter.Texts);
    }

    [Fact]
    public void AnEventThatSwitchesTheAnimatorOffStopsItAtOnce()
    {
        (Animator animator, _, EventCounter counter) = Make();
        // Without the switch-off, two seconds would hold five passes of Idle and as many events.
        counter.OnEnd = () => animator.Enabled = false;
        Host.RunSeconds(2);
        Assert.Equal(1, counter.Ends);
    }

    [Fact]
    public void AnUnscaledAnimatorRunsAtTimeScaleZeroAndANormalOneHolds()
    {
        (Animator unscaled, _, EventCounter unscaledEvents) = Make(AnimatorUpdateMode.UnscaledTime);
        (Animator normal, _, EventCounter normalEvents) = Make();
        Time.TimeScale = 0f;
        Host.RunSeconds(1);
        // One second is 2.5 passes of Idle: two ends are reached, and the third pass is half done.
        Assert.True(unscaled.NormalizedTime > 2f, "the unscaled animator did not play while time was stopped");
        Assert.Equal(2, unscaledEvents.Ends);
        Assert.Equal(0f, normal.NormalizedTime);
        Assert.Equal(0, normalEvents.Ends);
    }

    [Fact]
    public void PlayJumpsToAStateAtANormalizedTimeAndShowsItsFrameAtOnce()
    {
        (Animator animator, SpriteRenderer renderer, _) = Make();
        animator.Play("Walk", 0.5f);
        Assert.Equal("Walk", animator.CurrentStateName);
        // Half of four frames is index 2. No step runs between Play and this assertion, so the
        // sprite must be set by Play itself.
        Assert.Equal("Walk_2", renderer.Sprite?.Name);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void SpeedScalesPlaybackAndZeroHoldsTheFrame()
    {
        (Animator animator, SpriteRenderer renderer, _) = Make();
        animator.Speed = 0f;
        Host.RunSeconds(1);
        Assert.Equal("Idle_0", renderer.Sprite?.Name);
        animator.Speed = 2f;
        // At double speed 0.1 s counts as 0.2 s, which at 10 frames per second is frame 2. The
        // second spent at speed 0 must not have added anything.
        Host.RunSeconds(0.1);
        Assert.Equal("Idle_2", renderer.Sprite?.Name);
    }

    [Fact]
    public void EnablingAgainStartsOverInTheDefaultStateWithDefaultParameters()
    {
        (Animator animator, _, _) = Make();
        animator.SetInteger("dir", 4);
        animator.Play("Walk");
        animator.Entity.SetActive(false);
        animator.Entity.SetActive(true);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(5, animator.GetInteger("dir"));
    }

    [Fact]
    public void AnExitTimeTransitionWaitsForThatPointOfTheState()
    {
        var c = new AnimatorController("Intro");
        c.AddState("Open", Frames("Open", 5), 10f, loop: false);
        c.AddState("Shown", Frames("Shown", 1), 10f);
        // Open lasts 0.5 s, so the animator is still there at 0.4 s. At 0.6 s it has moved to
        // Shown with the 0.2 s transition under way, and by 0.9 s that is over: the target becomes
        // the current state when the transition starts, not when it ends.
        c.AddTransition("Open", "Shown").AfterExitTime(1f).Lasting(0.2f);
        var e = new Entity("Box");
        e.AddComponent<SpriteRenderer>();
        Animator animator = e.AddComponent<Animator>();
        animator.Controller = c;

        Host.RunSeconds(0.4);
        Assert.Equal("Open", animator.CurrentStateName);
        Host.RunSeconds(0.2);
        Assert.Equal("Shown", animator.CurrentStateName);
        Assert.True(animator.IsInTransition, "the transition's time is not reported");
        Host.RunSeconds(0.3);
        Assert.False(animator.IsInTransition, "the transition never ended");
    }

    [Fact]
    public void UnknownStatesParametersAndReceiversAreWarnedOnceAndChangeNothing()
    {
        var warnings = new List<string>();
        Log.Handler = (level, message) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        };
        // This entity has neither a renderer nor an EventCounter, so Idle's AnimEnd event finds no
        // receiver.
        var e = new Entity("Bare");
        Animator animator = e.AddComponent<Animator>();
        animator.Controller = Controller();

        animator.Play("Fly");
        animator.SetTrigger("Jump");
        // The repeat shows that one unknown name is warned about once. The second that follows
        // does the same for AnimEnd, which comes due twice in 2.5 passes.
        animator.SetTrigger("Jump");
        Host.RunSeconds(1);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Single(warnings, w => w.Contains("Fly", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("Jump", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("AnimEnd", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsAllocateNothingOnceBound()
    {
        (Animator animator, _, EventCounter counter) = Make();
        // A warm-up: events fire here for the first time, so the cost of binding them falls
        // outside the measurement.
        Host.RunSeconds(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 200 steps of 0.1 s are 20 s, or 50 passes of Idle. The two ends from the warm-up are
        // counted too, which leaves some room above the limit of 50 for rounding.
        for (int i = 0; i < 200; i++)
            animator.Advance(0.1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter.Ends >= 50, "the events did not fire");
        Assert.True(allocated == 0, "stepping the animator with events allocated " + allocated + " bytes");
    }

    [Fact]
    public void EventsBoundAheadFireTheFirstTimeWithoutAllocating()
    {
        (Animator animator, _, EventCounter counter) = Make();
        // Takes the place of a warm-up: no event has fired yet when the measurement starts, so any
        // binding left to the first event would be counted.
        animator.BindEvents();
        // Room is reserved because a list allocates its storage on the first Add, which would be
        // charged to the animator.
        counter.Texts.Capacity = 4;
        animator.SetTrigger("Death");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            animator.Advance(0.1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter.Texts.SequenceEqual(["dying"]), "the death state's event did not reach its receiver once: " + string.Join(", ", counter.Texts));
        Assert.True(allocated == 0, "the first events of an animator bound ahead allocated " + allocated + " bytes");
    }

    [Fact]
    public void APooledAnimatorRestartsWithoutAllocating()
    {
        (Animator animator, _, _) = Make();
        animator.SetBool("Run", true);
        Host.RunSeconds(0.5);
        Assert.Equal("Walk", animator.CurrentStateName);
        // One restart before the measurement keeps first-time costs out of it; the hundred that
        // follow must then allocate nothing.
        animator.Entity.SetActive(false);
        animator.Entity.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            animator.Entity.SetActive(false);
            animator.Entity.SetActive(true);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("Run"), "a re-enabled animator kept its old parameter");
        Assert.Equal(5, animator.GetInteger("dir"));
        Assert.True(allocated == 0, "re-enabling an animator 100 times allocated " + allocated + " bytes");
    }

    [Fact]
    public void AControllerLoadsFromItsFileWithFramesAndEvents()
    {
        const string Json = """
            {
              "parameters": [ { "name": "hit", "type": "trigger" } ],
              "states": [
                { "name": "Stand", "frames": [ "Missing/Stand_01", "Missing/Stand_02" ], "fps": 8 },
                { "name": "Hit", "frames": [ "Missing/Hit_01" ], "loop": false, "events": [ { "time": 1, "function": "AnimEnd" } ] }
              ],
              "transitions": [ { "to": "Hit", "conditions": [ { "parameter": "hit" } ] },
                               { "from": "Hit", "to": "Stand", "exitTime": 1 } ]
            }
            """;
        AnimatorController c = AnimatorControllerLoader.Parse(Json, "Figure");
        Assert.Equal("Stand", c.DefaultState?.Name);
        Assert.Equal(2, c.FindState("Stand")!.Frames.Count);
        Assert.True(c.FindState("Stand")!.Frames[0].IsPlaceholder, "a missing frame did not become a placeholder");
        // Two frames at 8 per second last 0.25 s.
        Assert.Equal(0.25f, c.FindState("Stand")!.Length, 3);
        Assert.Equal("AnimEnd", c.FindState("Hit")!.Events[0].FunctionName);
        // A transition without "from" in the file gets a null source, like the one to Death in
        // Controller.
        Assert.Null(c.Transitions[0].From);
        // The loader refuses a condition on an undeclared parameter outright, whereas a condition
        // added in code through When just holds its transition back until the parameter exists.
        Assert.Throws<InvalidOperationException>(() => AnimatorControllerLoader.Parse(
            """{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ { "parameter": "nope" } ] } ] }""", "Bad"));
    }
}
