/*
 * Tests how components run iterator tasks: waits, nesting, stopping, errors and allocation. A test
 * starts routines on a Runner, moves time by stepping the headless host at 60 frames per second,
 * then reads the handles and the strings the routines left in Marks. Starting a task runs it up to
 * its first yield at once, before a frame passes, and the expected marks rely on that. The
 * allocation tests warm the engine up first and measure only what follows, so their setup must
 * stay ahead of the first reading of the counter.
 */
using System.Collections;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

public class TaskTests : EngineTest
{
    /// <summary>
    /// Two seconds pass at time scale 0, enough for the real-time wait but adding nothing to the
    /// scaled one. After that 0.9 s is 54 frames and 0.1 s is 6, so the scaled wait ends on its
    /// sixtieth running frame; had the pause counted, it would be over before the 0.9 s assert.
    /// </summary>
    [Fact]
    public void AtTimeScaleZeroScaledWaitsStopAndRealTimeWaitsGoOn()
    {
        var host = new Entity("host").AddComponent<Runner>();
        TaskHandle scaled = host.StartTask(WaitThen(new WaitForSeconds(1f), host, "scaled"));
        TaskHandle real = host.StartTask(WaitThen(new WaitForRealSeconds(1f), host, "real"));

        Time.TimeScale = 0f;
        Host.RunSeconds(2);
        Assert.True(scaled.IsRunning, "a scaled-time wait ended while the time scale was 0");
        Assert.False(real.IsRunning, "a real-time wait did not end while the time scale was 0");
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0f, "unscaled time stopped with the time scale");

        Time.TimeScale = 1f;
        Host.RunSeconds(0.9);
        Assert.True(scaled.IsRunning, "the paused seconds counted towards the scaled wait");
        Host.RunSeconds(0.1);
        Assert.False(scaled.IsRunning, "the scaled wait did not end after 1 s of running time");
    }

    /// <summary>
    /// Sixty float additions of 1/60 need not give exactly 1, so a bare comparison could end the
    /// wait a frame late. Asserting after 59 frames and again after 60 pins the end from both
    /// sides.
    /// </summary>
    [Fact]
    public void AWaitOfOneSecondEndsOnTheSixtiethFrame()
    {
        var host = new Entity("host").AddComponent<Runner>();
        TaskHandle task = host.StartTask(WaitThen(new WaitForSeconds(1f), host, "done"));
        Host.RunFrames(59);
        Assert.True(task.IsRunning, "a 1 s wait ended early");
        Host.Step();
        Assert.False(task.IsRunning, "a 1 s wait did not end on frame 60 (rounding of frame times?)");
    }

    /// <summary>
    /// Ticks yields the same object each round, so each yield has to begin a new half second;
    /// progress left over in the object would bring the later marks too early.
    /// </summary>
    [Fact]
    public void OneWaitObjectCanBeYieldedAgainAndAgain()
    {
        var host = new Entity("host").AddComponent<Runner>();
        host.StartTask(Ticks(host, new WaitForSeconds(0.5f)));
        Host.RunSeconds(2);
        // A mark when started (frame 0), then one each half second of 30 frames.
        Assert.Equal(new[] { "0", "30", "60", "90", "120" }, host.Marks);
    }

    public static TheoryData<string> HostStops => new()
    {
        "entity deactivated", "parent deactivated", "component disabled", "component destroyed", "entity destroyed",
        "scene unloaded",
    };

    /// <summary>
    /// Each case stops the host in a different way and then asks two things: the task is gone, and
    /// switching the host back on does not revive it.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostStops))]
    public void TasksEndWhenTheirHostStops(string how)
    {
        SceneManager.Register("Level", _ => new Entity("parent").CreateChild("host").AddComponent<Runner>());
        // Additive, so the level lies beside the scene that is already active and can be unloaded
        // by itself.
        Scene level = SceneManager.Load("Level", LoadSceneMode.Additive)!;
        var host = SceneManager.FindFirst<Runner>()!;
        TaskHandle task = host.StartTask(Forever(host));
        Host.Step();
        int before = host.Marks.Count;

        switch (how)
        {
            case "entity deactivated": host.Entity.SetActive(false); break;
            case "parent deactivated": host.Transform.Parent!.Entity.SetActive(false); break;
            case "component disabled": host.Enabled = false; break;
            case "component destroyed": host.Destroy(); break;
            case "entity destroyed": host.Entity.Destroy(); break;
            // The unload is asynchronous and gets a step to finish, in which the task may still
            // tick, so the count is taken again afterwards.
            case "scene unloaded": SceneManager.UnloadAsync(level); Host.Step(); before = host.Marks.Count; break;
        }
        Host.RunFrames(3);

        Assert.False(task.IsRunning, "the task still runs after its host stopped (" + how + ")");
        Assert.Equal(before, host.Marks.Count);
        // Hosts that were destroyed skip this. For the others all three switches are turned back
        // on, whichever one the case used, and two more frames must add no mark.
        if (host.IsAlive())
        {
            host.Entity.SetActive(true);
            host.Transform.Parent?.Entity.SetActive(true);
            host.Enabled = true;
            Host.RunFrames(2);
            Assert.Equal(before, host.Marks.Count);
        }
    }

    [Fact]
    public void StartingOnAnInactiveHostIsRefusedWithALog()
    {
        ExpectErrors();
        var e = new Entity("sleeping");
        var host = e.AddComponent<Runner>();
        e.SetActive(false);

        TaskHandle task = host.StartTask(Forever(host));

        Assert.False(task.IsRunning);
        Assert.Empty(host.Marks);
        Assert.Contains(Errors, m => m.Contains("sleeping") && m.Contains("not enabled"));
    }

    /// <summary>
    /// The start inside Update of frame 1 marks "1" at once. If tasks resumed later in that same
    /// frame took this one along, "1" would appear twice; the null has to hold until frame 2.
    /// </summary>
    [Fact]
    public void YieldNullWaitsOneFrameEvenWhenStartedInAnUpdate()
    {
        var host = new Entity("host").AddComponent<Runner>();
        host.OnUpdate = () =>
        {
            if (Time.FrameCount == 1)
                host.StartTask(Ticks(host, null));
        };
        Host.RunFrames(3);
        Assert.Equal(new[] { "1", "2", "3" }, host.Marks);
    }

    /// <summary>
    /// The inner routine reaches its own yield during the start call, so both start marks are there
    /// before a frame has passed. One step then finishes both: the outer continues in the frame in
    /// which the inner ends, not one later.
    /// </summary>
    [Fact]
    public void ANestedTaskRunsInPlaceAndTheOuterGoesOnWhenItEnds()
    {
        var host = new Entity("host").AddComponent<Runner>();
        host.StartTask(Outer(host));
        Assert.Equal(new[] { "outer start", "inner start" }, host.Marks);
        Host.Step();
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, host.Marks);
    }

    /// <summary>
    /// The slow task needs 30 frames. The checks at 24 and 36 frames leave a margin on both sides,
    /// so this test does not depend on which frame the waiting task resumes in.
    /// </summary>
    [Fact]
    public void YieldingAHandleWaitsForThatTask()
    {
        var host = new Entity("host").AddComponent<Runner>();
        var other = new Entity("other").AddComponent<Runner>();
        TaskHandle slow = other.StartTask(WaitThen(new WaitForSeconds(0.5f), other, "slow done"));
        host.StartTask(AwaitHandle(host, slow));
        Host.RunSeconds(0.4);
        Assert.Empty(host.Marks);
        Host.RunSeconds(0.2);
        Assert.Equal(new[] { "after slow" }, host.Marks);
    }

    [Fact]
    public void WaitUntilAndWhileAreCheckedOncePerFrame()
    {
        var host = new Entity("host").AddComponent<Runner>();
        int checks = 0;
        bool open = false;
        // The counter sits inside the condition, so it shows how often the scheduler asks, not
        // only what it is told. The two waits use opposite conditions on one flag and must
        // therefore end in the same frame, in the order they were started.
        host.StartTask(WaitThen(new WaitUntil(() => { checks++; return open; }), host, "until"));
        host.StartTask(WaitThen(new WaitWhile(() => !open), host, "while"));
        Host.RunFrames(3);
        Assert.Equal(4, checks); // once when yielded, then once in each of three frames
        open = true;
        Host.Step();
        Assert.Equal(new[] { "until", "while" }, host.Marks);
    }

    /// <summary>
    /// The order of the marks shows the phases: in frame 1 the end-of-frame wait resumes after
    /// LateUpdate, and in frame 2 the fixed wait resumes before it. The fixed wait was started
    /// before frame 1 but stays pending there, because that frame has no physics step.
    /// </summary>
    [Fact]
    public void EndOfFrameAndFixedUpdateWaitsResumeInTheirPhases()
    {
        var host = new Entity("host").AddComponent<Runner>();
        host.StartTask(WaitThen(WaitForEndOfFrame.Instance, host, "end of frame"));
        host.StartTask(WaitThen(WaitForFixedUpdate.Instance, host, "fixed"));
        host.OnLateUpdate = () => host.Marks.Add("late " + Time.FrameCount);

        Host.Step(); // 1/60 s: no physics step yet
        Host.Step(); // 2/60 s: the first physics step

        Assert.Equal(new[] { "late 1", "end of frame", "fixed", "late 2" }, host.Marks);
    }

    /// <summary>
    /// A name stands for all the tasks started under it, so one stop ends both Blink instances. The
    /// Forever task was started from an iterator and must not be caught by that stop.
    /// </summary>
    [Fact]
    public void TasksStartedByNameStopByNameAndASecondStartRunsBesideTheFirst()
    {
        var host = new Entity("host").AddComponent<Runner>();
        TaskHandle first = host.StartTask(nameof(Runner.Blink));
        TaskHandle second = host.StartTask(nameof(Runner.Blink));
        TaskHandle other = host.StartTask(Forever(host));
        Assert.True(first.IsRunning && second.IsRunning, "starting a name again stopped the first instance");

        host.StopTask(nameof(Runner.Blink));

        Assert.False(first.IsRunning || second.IsRunning, "a task started by name survived a stop by that name");
        Assert.True(other.IsRunning, "stopping by name stopped a task of another name");
    }

    [Fact]
    public void StartingAnUnknownNameLogsAndRunsNothing()
    {
        ExpectErrors();
        var host = new Entity("host").AddComponent<Runner>();
        TaskHandle task = host.StartTask("NoSuchRoutine");
        Assert.False(task.IsRunning);
        Assert.Contains(Errors, m => m.Contains("NoSuchRoutine"));
    }

    /// <summary>
    /// The bad task throws in the first of the two frames. One single error after the second frame
    /// shows that it was not resumed, and the good task shows that the exception stayed within its
    /// own task.
    /// </summary>
    [Fact]
    public void ATaskThatThrowsIsLoggedAndEndsWithoutStoppingTheOthers()
    {
        ExpectErrors();
        var host = new Entity("host").AddComponent<Runner>();
        TaskHandle bad = host.StartTask(ThrowsAfterAFrame());
        TaskHandle good = host.StartTask(Forever(host));
        Host.RunFrames(2);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Single(Errors);
    }

    /// <summary>
    /// Quiet alternates a one-frame yield with a wait of 0.1 s, about six frames, so a cycle takes
    /// about seven. Ten warm frames and ten measured ones therefore each contain both kinds of
    /// resume.
    /// </summary>
    [Fact]
    public void AWarmFrameOfTasksAndUpdatesAllocatesNothing()
    {
        var hosts = new List<Runner>();
        for (int i = 0; i < 100; i++)
        {
            var host = new Entity("h").AddComponent<Runner>();
            host.StartTask(Quiet(new WaitForSeconds(0.1f)));
            hosts.Add(host);
        }
        Host.RunFrames(10);
        // This counter only grows: it adds up what the thread has allocated and is not lowered by
        // a collection, so the difference of two readings is exact even if the collector runs in
        // between.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, "ten warm frames allocated " + allocated + " bytes");
    }

    [Fact]
    public void AComponentWithItsTasksReservedStartsItsFirstTasksWithoutAllocating()
    {
        // States for two tasks in the scheduler's pool first, as a battle that ran a while has them.
        var warm = new Entity("warm").AddComponent<Runner>();
        warm.StartTask(new Pulse(null));
        warm.StartTask(new Pulse(null));
        warm.StopAllTasks();
        var fresh = new Entity("pooled").AddComponent<Runner>();
        var first = new Pulse(new WaitForSeconds(0.05f));
        var second = new Pulse(new WaitForSeconds(0.05f));
        // The routines, their waits and the room for two tasks are all made before the first
        // reading, which leaves only the two starts to be measured.
        fresh.ReserveTasks(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        TaskHandle a = fresh.StartTask(first);
        TaskHandle b = fresh.StartTask(second);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(a.IsRunning && b.IsRunning, "the reserved component's tasks did not start");
        Assert.True(allocated == 0, "the first two tasks of a component with room reserved allocated " + allocated + " bytes");
    }

    [Fact]
    public void AWarmStartStopRestartLoopAllocatesNothing()
    {
        var host = new Entity("h").AddComponent<Runner>();
        var pulse = new Pulse(new WaitForSeconds(0.05f));
        // One round goes through stopping by handle on the host, starting by name, stopping
        // through the handle itself, restarting a routine that is still running, and stopping all.
        // It ends with no task left, so rounds do not pile up.
        void Round()
        {
            TaskHandle kept = host.StartTask(pulse);
            Host.Step();
            host.StopTask(kept);
            TaskHandle named = host.StartTask(nameof(Runner.Blink));
            Host.Step();
            named.Stop();
            host.StartTask(pulse); // a restart of a running routine ends its earlier run
            host.StartTask(pulse);
            host.StopAllTasks();
        }
        // Twenty unmeasured rounds let pools and lists reach the size they need; without them
        // their first growth would count as a leak.
        for (int i = 0; i < 20; i++)
            Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
            Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Starting by name calls the iterator method, which makes its iterator: that one object per start is the
        // method's own, not the scheduler's.
        long iterators = 50 * IteratorSize(host);
        // An upper bound and not an equality: the scheduler may add nothing on top of the 50
        // iterators, one for each start by name.
        Assert.True(allocated <= iterators, "50 warm rounds of starting, stopping and restarting tasks allocated " + allocated + " bytes beyond the iterators");
    }

    [Fact]
    public void TasksStartedUpToAReservedCountAllocateNothing()
    {
        // Each host has run one task, so its own list exists: what is left to allocate is the scheduler's.
        var hosts = new List<Runner>();
        var pulses = new List<Pulse>();
        for (int i = 0; i < 1500; i++)
        {
            var host = new Entity("h").AddComponent<Runner>();
            var routine = new Pulse(null);
            host.StartTask(routine);
            host.StopAllTasks();
            hosts.Add(host);
            pulses.Add(routine);
        }
        // Their starts and update-list places made, as a battle's enemies have them before the fight.
        Host.Step();
        // Reserved for exactly as many tasks as the loop starts, so even the last start has to
        // fit, and done before the first reading because making the room allocates.
        TaskCapacity.Reserve(1500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < hosts.Count; i++)
            hosts[i].StartTask(pulses[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Stepped only after the second reading, so the cost of a frame stays out of the result
        // while the routines still prove that they run past their start.
        Host.Step();
        Assert.True(allocated == 0, "1,500 tasks started after room was reserved for them allocated " + allocated + " bytes");
        Assert.True(pulses.TrueForAll(static p => p.RunningIn.IsRunning), "a task started on reserved room is not running");
    }

    /// <summary>
    /// A task started right after another has ended may take over the same internal state. The
    /// ended handle must notice this, both in its own Stop and when it is passed to StopTask, and
    /// must report neither a running task nor a host.
    /// </summary>
    [Fact]
    public void AStaleHandleCannotStopANewerTask()
    {
        var host = new Entity("h").AddComponent<Runner>();
        TaskHandle old = host.StartTask(Forever(host));
        old.Stop();
        TaskHandle newer = host.StartTask(Forever(host));
        old.Stop();
        host.StopTask(old);
        Assert.True(newer.IsRunning, "stopping an ended task's handle stopped the task started after it");
        Assert.False(old.IsRunning, "an ended task's handle reports it running again");
        Assert.Null(old.Host);

        // The same rule for a kept routine, where both runs share one object: the second start
        // ends the first run, and only the second handle may still control the routine.
        var pulse = new Pulse(null);
        TaskHandle first = host.StartTask(pulse);
        TaskHandle second = host.StartTask(pulse);
        Assert.False(first.IsRunning, "restarting a kept routine left its earlier run going");
        Assert.True(second.IsRunning);
        first.Stop();
        Assert.True(second.IsRunning, "the earlier run's handle stopped the restart");
    }

    /// <summary>
    /// Calling an iterator method creates its object without running any of the body, so the
    /// difference between the readings is the size of one iterator.
    /// </summary>
    private static long IteratorSize(Runner host)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = host.Blink();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A kept routine: a pulse that waits, counts, waits again.</summary>
    private sealed class Pulse(object? wait) : TaskRoutine
    {
        public int Beats;
        private int _step;

        /// <summary>
        /// Calls alternate: the first, third and so on only begin a wait, the second, fourth and so
        /// on also count a beat. Four calls after a rewind thus add two beats. It returns true
        /// without end, so a pulse runs until it is stopped or restarted.
        /// </summary>
        public override bool MoveNext()
        {
            Current = wait;
            if (_step++ % 2 == 1)
                Beats++;
            return true;
        }

        /// <summary>
        /// Resets the alternation only, so a restarted pulse begins with a wait again while Beats
        /// carries on from the earlier run.
        /// </summary>
        protected override void Rewind() => _step = 0;
    }

    /// <summary>
    /// The mark comes after the yield, so its presence means that the wait has ended and not merely
    /// that the task was started.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Runner host, string mark)
    {
        yield return wait;
        host.Marks.Add(mark);
    }

    /// <summary>
    /// Marks before yielding, so the first entry is the frame of the start itself and each later
    /// one is the frame in which a wait ended.
    /// </summary>
    private static IEnumerator Ticks(Runner host, object? wait)
    {
        while (true)
        {
            host.Marks.Add(Time.FrameCount.ToString());
            yield return wait;
        }
    }

    /// <summary>
    /// Leaves no marks on purpose of the measurement: a string or a growing list would show up in
    /// the allocation count.
    /// </summary>
    private static IEnumerator Quiet(object wait)
    {
        while (true)
        {
            yield return null;
            yield return wait;
        }
    }

    /// <summary>
    /// Yields before its first mark, so a start alone leaves Marks as it was and the first "tick"
    /// comes with the next frame.
    /// </summary>
    private static IEnumerator Forever(Runner host)
    {
        while (true)
        {
            yield return null;
            host.Marks.Add("tick");
        }
    }

    /// <summary>
    /// Yields the iterator of Inner itself instead of starting a second task, so the nested routine
    /// runs as part of this one.
    /// </summary>
    private static IEnumerator Outer(Runner host)
    {
        host.Marks.Add("outer start");
        yield return Inner(host);
        host.Marks.Add("outer end");
    }

    private static IEnumerator Inner(Runner host)
    {
        host.Marks.Add("inner start");
        yield return null;
        host.Marks.Add("inner end");
    }

    private static IEnumerator AwaitHandle(Runner host, TaskHandle other)
    {
        yield return other;
        host.Marks.Add("after slow");
    }

    private static IEnumerator ThrowsAfterAFrame()
    {
        yield return null;
        throw new InvalidOperationException("task failure");
    }

    private sealed class Runner : Component
    {
        public readonly List<string> Marks = new();
        public Action? OnUpdate;
        public Action? OnLateUpdate;

        /// <summary>
        /// Started by its name as a string as well as called directly in IteratorSize. It takes no
        /// arguments, because a start by name passes none, and it does not end by itself.
        /// </summary>
        public IEnumerator Blink()
        {
            while (true)
                yield return null;
        }

        protected override void Update() => OnUpdate?.Invoke();

        protected override void LateUpdate() => OnLateUpdate?.Invoke();
    }
}
