/*
 * Checks when components receive their callbacks, and that destroyed objects and failing updates
 * leave the rest of the engine running. Most cases sit in a table of scripts: one theory runs each
 * script on Host and compares the recorded Probe.Events with the expected text, entry by entry.
 * The separate tests cover what such a list cannot show, such as liveness through references,
 * logged errors, the sizes of the frame lists and the fixed step. Frame numbers matter in both,
 * since a callback raised between two steps carries the number of the step before it.
 */
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

public class LifecycleTests : EngineTest
{
    // Each case: a script run on a fresh engine at 60 frames per second, and the callbacks it must produce, as
    // "frame:entity.Callback" (frame 0 is before the first step).
    private static readonly Dictionary<string, (Action<HeadlessHost> Script, string Expected)> s_cases = new()
    {
        ["made before the first frame"] = (host =>
        {
            new Entity("a").AddComponent<Probe>();
            host.RunFrames(2);
        }, "0:a.Awake 0:a.OnEnable 1:a.Start 1:a.Update 1:a.LateUpdate 2:a.Update 2:a.LateUpdate"),

        ["made during an update starts next frame"] = (host =>
        {
            var spawner = new Entity("s").AddComponent<Probe>();
            spawner.OnUpdateDo = p =>
            {
                // The frame check limits this to one new entity; without it the second frame would
                // make another b. The new one awakes inside s's update, but its Start waits for
                // frame 2, and it gets no LateUpdate in frame 1.
                if (Time.FrameCount == 1)
                    new Entity("b").AddComponent<Probe>();
            };
            host.RunFrames(2);
        }, "0:s.Awake 0:s.OnEnable 1:s.Start 1:s.Update 1:b.Awake 1:b.OnEnable 1:s.LateUpdate " +
           "2:b.Start 2:s.Update 2:b.Update 2:s.LateUpdate 2:b.LateUpdate"),

        ["added to an inactive entity awakes at its first activation"] = (host =>
        {
            var e = new Entity("a");
            e.SetActive(false);
            e.AddComponent<Probe>();
            host.Step();
            // Nothing was recorded while the entity was inactive. Awake and OnEnable come inside
            // this call, which is why they carry frame 1, and Start follows in the next step.
            e.SetActive(true);
            host.Step();
        }, "1:a.Awake 1:a.OnEnable 2:a.Start 2:a.Update 2:a.LateUpdate"),

        ["deactivated and activated again"] = (host =>
        {
            var e = new Entity("a");
            e.AddComponent<Probe>();
            host.Step();
            e.SetActive(false);
            host.Step();
            // Activating again brings only OnEnable: Awake and Start run once in a component's
            // life.
            e.SetActive(true);
            host.Step();
        }, "0:a.Awake 0:a.OnEnable 1:a.Start 1:a.Update 1:a.LateUpdate 1:a.OnDisable 2:a.OnEnable 3:a.Update 3:a.LateUpdate"),

        ["parent deactivated disables the child"] = (host =>
        {
            var parent = new Entity("p");
            parent.CreateChild("c").AddComponent<Probe>();
            host.Step();
            // The child's own active flag is untouched; it is disabled because its parent is, and
            // it misses the update of the following step.
            parent.SetActive(false);
            host.Step();
        }, "0:c.Awake 0:c.OnEnable 1:c.Start 1:c.Update 1:c.LateUpdate 1:c.OnDisable"),

        ["disabled in its Awake neither enables nor starts"] = (host =>
        {
            var e = new Entity("a");
            var probe = e.AddComponent<DisablesItself>();
            host.Step();
            // Awake has already run and is not repeated. Enabling brings the first OnEnable at
            // once, and the Start held back in frame 1 comes in frame 2.
            probe.Enabled = true;
            host.Step();
        }, "0:a.Awake 1:a.OnEnable 2:a.Start 2:a.Update 2:a.LateUpdate"),

        ["destroyed: parent then child, disable before destroy, nothing after"] = (host =>
        {
            var parent = new Entity("p");
            parent.AddComponent<Probe>();
            parent.CreateChild("c").AddComponent<Probe>();
            host.Step();
            // The whole tree is disabled before any part of it is destroyed, so an OnDisable can
            // still reach components elsewhere in the tree that have not had their OnDestroy.
            parent.Destroy();
            host.Step();
        }, "0:p.Awake 0:p.OnEnable 0:c.Awake 0:c.OnEnable 1:p.Start 1:c.Start 1:p.Update 1:c.Update 1:p.LateUpdate 1:c.LateUpdate " +
           "1:p.OnDisable 1:c.OnDisable 1:p.OnDestroy 1:c.OnDestroy"),

        ["destroyed inside its own update"] = (host =>
        {
            var probe = new Entity("a").AddComponent<Probe>();
            // Both closing callbacks still come in frame 1, and the LateUpdate due later in that
            // same frame is dropped.
            probe.OnUpdateDo = p => p.Entity.Destroy();
            host.RunFrames(2);
        }, "0:a.Awake 0:a.OnEnable 1:a.Start 1:a.Update 1:a.OnDisable 1:a.OnDestroy"),

        ["never active: destroyed without callbacks"] = (host =>
        {
            var e = new Entity("a");
            e.SetActive(false);
            e.AddComponent<Probe>();
            // A component that never awoke gets no OnDestroy either. The empty expected text
            // splits into no entries, so a single recorded callback fails the case.
            e.Destroy();
            host.Step();
        }, ""),

        ["its scene unloaded"] = (host =>
        {
            SceneManager.Register("Extra", _ => new Entity("x").AddComponent<Probe>());
            Scene extra = SceneManager.Load("Extra", LoadSceneMode.Additive)!;
            host.Step();
            // The unload takes effect during the next step, before updates: the callbacks carry
            // frame 2 and there is no Update in it. The last step shows that nothing follows.
            SceneManager.UnloadAsync(extra);
            host.Step();
            host.Step();
        }, "0:x.Awake 0:x.OnEnable 1:x.Start 1:x.Update 1:x.LateUpdate 2:x.OnDisable 2:x.OnDestroy"),

        ["kept across a load, while the scene's own entity goes"] = (host =>
        {
            SceneManager.Register("First", _ =>
            {
                new Entity("kept").AddComponent<Probe>();
                new Entity("gone").AddComponent<Probe>();
            });
            SceneManager.Register("Second", _ => { });
            SceneManager.Load("First");
            // The mark has to be set before the next load, which destroys gone at once, still
            // under frame 1. The kept entity goes on to frame 2 without being disabled or started
            // again.
            SceneManager.KeepAcrossLoads(SceneManager.FindEntity("kept")!);
            host.Step();
            SceneManager.Load("Second");
            host.Step();
        }, "0:kept.Awake 0:kept.OnEnable 0:gone.Awake 0:gone.OnEnable 1:kept.Start 1:gone.Start 1:kept.Update 1:gone.Update " +
           "1:kept.LateUpdate 1:gone.LateUpdate 1:gone.OnDisable 1:gone.OnDestroy 2:kept.Update 2:kept.LateUpdate"),
    };

    /// <summary>
    /// The theory receives only the names; each test looks up its script and expected text by that
    /// key.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallbacksComeInTheDocumentedOrder(string name)
    {
        (Action<HeadlessHost> script, string expected) = s_cases[name];
        script(Host);
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), Probe.Events);
    }

    [Fact]
    public void AwakeRunsBeforeTheMakerReturns()
    {
        // No step is run, so both callbacks must have come from inside Create, and a caller can
        // rely on what Awake sets up.
        var probe = Entity.Create<Probe>("made");
        Assert.Equal(new[] { "0:made.Awake", "0:made.OnEnable" }, Probe.Events);
        Assert.Equal("made", probe.Entity.Name);
    }

    [Fact]
    public void ADestroyedObjectTestsDeadThroughEveryReference()
    {
        var parent = new Entity("p");
        Entity child = parent.CreateChild("c");
        var component = child.AddComponent<Probe>();
        // A second variable of the base type, to show that death is a state of the object and not
        // of the reference used to destroy it.
        Component sameComponent = component;

        parent.Destroy();

        Assert.False(parent.IsAlive(), "the destroyed entity still tests alive");
        Assert.False(child.IsAlive(), "a child of a destroyed entity still tests alive");
        Assert.False(sameComponent.IsAlive(), "a component of a destroyed child still tests alive through another reference");
        // IsAlive accepts null and answers false, so callers need no null check of their own
        // before it.
        Assert.False(((Entity?)null).IsAlive(), "a null reference tests alive");
        Assert.Null(SceneManager.FindEntity("c", includeInactive: true));
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheEntityRunning()
    {
        var e = new Entity("a");
        var doomed = e.AddComponent<Probe>();
        var other = e.AddComponent<Counter>();
        Host.Step();
        doomed.Destroy();
        Host.Step();

        Assert.True(e.IsAlive(), "destroying a component destroyed its entity");
        Assert.Null(e.GetComponent<Probe>());
        // The neighbour updated in both frames, before and after the removal.
        Assert.Equal(2, other.Updates);
        // The last entry carries frame 1, so OnDestroy came with the Destroy call and did not wait
        // for the second step.
        Assert.Equal("1:a.OnDestroy", Probe.Events[^1]);
    }

    [Fact]
    public void AnExceptionInAnUpdateIsLoggedAndTheFrameGoesOn()
    {
        ExpectErrors();
        new Entity("bad").AddComponent<Throws>();
        var counter = new Entity("good").AddComponent<Counter>();

        Host.RunFrames(3);

        // Three updates and three errors over three frames show that the throwing component
        // neither stops the others nor is taken off the update list after its first failure.
        Assert.Equal(3, counter.Updates);
        Assert.Equal(3, Errors.Count);
        Assert.Contains("Throws.Update on \"bad\"", Errors[0]);
    }

    [Fact]
    public void OnlyComponentsThatOverrideACallbackAreOnItsFrameList()
    {
        // Quiet overrides only Awake, so ten of them must add nothing to the per-frame lists; the
        // one entry expected under updates is the Counter.
        for (int i = 0; i < 10; i++)
            new Entity("quiet").AddComponent<Quiet>();
        new Entity("busy").AddComponent<Counter>();
        Host.Step();

        Assert.Equal(1, ComponentDispatch.Updates.LiveCount);
        Assert.Equal(0, ComponentDispatch.LateUpdates.LiveCount);
    }

    [Fact]
    public void FixedUpdateRunsPerPhysicsStepWithTheStepAsDelta()
    {
        var fixedProbe = new Entity("f").AddComponent<FixedCounter>();
        // At 60 frames per second this is one second of game time.
        Host.RunFrames(60);

        // 1 s at 0.02 s steps is 50 steps.
        Assert.Equal(50, fixedProbe.Steps);
        Assert.Equal(Time.FixedDeltaTime, fixedProbe.LastDelta);
    }

    private sealed class DisablesItself : Probe
    {
        protected override void Awake()
        {
            // The base call records the Awake; switching off afterwards, still inside Awake, is
            // early enough to hold back OnEnable.
            base.Awake();
            Enabled = false;
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float LastDelta;

        protected override void FixedUpdate()
        {
            Steps++;
            // Time.DeltaTime is read inside the callback, where it must give the fixed step and
            // not the frame's 1/60 s.
            LastDelta = Time.DeltaTime;
        }
    }

    private sealed class Quiet : Component
    {
        protected override void Awake()
        {
        }
    }

    private sealed class Throws : Component
    {
        /// <summary>
        /// The log entry is expected to name this type, the callback and the entity, so renaming
        /// the class breaks the check on the message.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
