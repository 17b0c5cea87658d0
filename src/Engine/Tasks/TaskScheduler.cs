using System.Collections;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>
/// Steps every running task. A task's first step runs when it is started; after that it is stepped in the phase
/// its last yield asked for (see <see cref="FrameLoop"/>). A nested iterator runs inside the same task: its first
/// step at once, and the outer one goes on in the same step when it ends.
/// </summary>
internal static class TaskScheduler
{
    // Deadlines are sums of frame times; this keeps "1 s" from ending a frame late through rounding.
    private const double Tolerance = 1e-6;

    private static TaskState?[] s_tasks = new TaskState?[64];
    private static readonly Stack<TaskState> s_pool = new();
    private static int s_count;
    private static int s_holes;
    private static int s_walking;

    public static int RunningCount => s_count - s_holes;

    public static TaskHandle Start(Component host, IEnumerator routine, string? name)
    {
        if (routine is null)
            throw new ArgumentNullException(nameof(routine));
        if (!host.IsLive)
        {
            Log.Error("Task \"" + (name ?? routine.GetType().Name) + "\" was not started: " + host.GetType().Name + " on \"" +
                      host.Name + "\" is " + (host.IsDestroyed ? "destroyed." : "not enabled on an active entity."));
            return TaskHandle.Finished;
        }
        TaskRoutine? kept = routine as TaskRoutine;
        if (kept is not null)
        {
            // One run at a time: a restart ends the run it is in, then starts from the beginning.
            kept.RunningIn.Stop();
            kept.Restart();
        }
        TaskState task = s_pool.Count > 0 ? s_pool.Pop() : new TaskState();
        task.Generation++;
        task.Host = host;
        task.Name = name;
        task.Routine = routine;
        task.IsRunning = true;
        var handle = new TaskHandle(task);
        if (kept is not null)
            kept.RunningIn = handle;
        host.AddTask(task);
        int generation = task.Generation;
        Advance(task);
        if (task.IsRunning && task.Generation == generation)
            Add(task);
        return handle;
    }

    public static void Stop(TaskState task)
    {
        if (!task.IsRunning)
            return;
        task.IsRunning = false;
        task.WaitOn = null;
        task.Host?.RemoveTask(task);
        task.Host = null;
        task.Name = null;
        task.Outer.Clear();
        if (task.Slot >= 0)
        {
            s_tasks[task.Slot] = null;
            task.Slot = -1;
            s_holes++;
        }
        // The routine stays set until the next start, so a step that stopped its own task can still finish.
        s_pool.Push(task);
    }

    /// <summary>The task phase: tasks waiting a frame, for seconds, or on a condition.</summary>
    public static void RunFrame()
    {
        int frame = Time.FrameCount;
        double scaled = Time.ScaledTimePrecise + Tolerance;
        double real = Time.RealTimePrecise + Tolerance;
        Walk(static (task, frame, scaled, real) => task.Wait switch
        {
            TaskWaitKind.NextFrame => frame >= task.ReadyFrame,
            TaskWaitKind.ScaledSeconds => scaled >= task.Deadline,
            TaskWaitKind.RealSeconds => real >= task.Deadline,
            TaskWaitKind.Condition => !StillWaiting(task),
            _ => false,
        }, frame, scaled, real);
    }

    public static void RunFixedStep() =>
        Walk(static (task, _, _, _) => task.Wait == TaskWaitKind.FixedUpdate, 0, 0, 0);

    public static void RunEndOfFrame() =>
        Walk(static (task, _, _, _) => task.Wait == TaskWaitKind.EndOfFrame, 0, 0, 0);

    /// <summary>
    /// Room for <paramref name="running"/> tasks at once: their states made into the pool and their slots, with room
    /// for the gaps ended tasks leave until the walk closes them. Going past it still works, growing as before.
    /// </summary>
    public static void Reserve(int running)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(running);
        if (s_tasks.Length < 2 * running)
            Array.Resize(ref s_tasks, 2 * running);
        s_pool.EnsureCapacity(running);
        for (int made = RunningCount + s_pool.Count; made < running; made++)
            s_pool.Push(new TaskState());
    }

    public static void Reset()
    {
        for (int i = 0; i < s_count; i++)
        {
            if (s_tasks[i] is { } task)
            {
                // Ended without callbacks: handles of these runs report them done.
                task.IsRunning = false;
                task.Generation++;
            }
        }
        Array.Clear(s_tasks, 0, s_count);
        s_count = 0;
        s_holes = 0;
        s_walking = 0;
    }

    private static void Walk(Func<TaskState, int, double, double, bool> ready, int frame, double scaled, double real)
    {
        // Tasks started during the walk had their first step already; they wait for the next walk.
        int count = s_count;
        s_walking++;
        for (int i = 0; i < count; i++)
        {
            TaskState? task = s_tasks[i];
            if (task is not null && ready(task, frame, scaled, real))
                Advance(task);
        }
        s_walking--;
        if (s_walking == 0)
            Compact();
    }

    private static bool StillWaiting(TaskState task)
    {
        try
        {
            return task.WaitOn is { KeepWaiting: true };
        }
        catch (Exception e)
        {
            Fail(task, e);
            return true;
        }
    }

    /// <summary>
    /// For the allocation tools: when set, each step of a task that allocated is reported with its host, name,
    /// routine and the bytes, counted by <see cref="ProbeBytes"/>.
    /// </summary>
    internal static Action<Component?, string?, object, long>? Probe;

    internal static Func<long> ProbeBytes = GC.GetAllocatedBytesForCurrentThread;

    private static void Advance(TaskState task)
    {
        if (Probe is null)
        {
            Step(task);
            return;
        }
        Component? host = task.Host;
        string? name = task.Name;
        object routine = task.Routine;
        long before = ProbeBytes();
        Step(task);
        long bytes = ProbeBytes() - before;
        if (bytes != 0)
            Probe(host, name, routine, bytes);
    }

    private static void Step(TaskState task)
    {
        int generation = task.Generation;
        while (true)
        {
            IEnumerator routine = task.Routine;
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception e)
            {
                if (task.Generation == generation)
                    Fail(task, e);
                return;
            }
            // Stopped from inside its own step (and perhaps its state already carries a newer task).
            if (!task.IsRunning || task.Generation != generation)
                return;
            if (!moved)
            {
                if (task.Outer.Count > 0)
                {
                    task.Routine = task.Outer.Pop();
                    continue;
                }
                Stop(task);
                return;
            }

            switch (routine.Current)
            {
                case null:
                    Wait(task, TaskWaitKind.NextFrame);
                    task.ReadyFrame = Time.FrameCount + 1;
                    return;
                case WaitForSeconds seconds:
                    Wait(task, TaskWaitKind.ScaledSeconds);
                    task.Deadline = Time.ScaledTimePrecise + seconds.Seconds;
                    return;
                case WaitForRealSeconds seconds:
                    Wait(task, TaskWaitKind.RealSeconds);
                    task.Deadline = Time.RealTimePrecise + seconds.Seconds;
                    return;
                case WaitForEndOfFrame:
                    Wait(task, TaskWaitKind.EndOfFrame);
                    return;
                case WaitForFixedUpdate:
                    Wait(task, TaskWaitKind.FixedUpdate);
                    return;
                case IEnumerator nested:
                    task.Outer.Push(routine);
                    task.Routine = nested;
                    continue;
                case ITaskWait wait:
                    task.WaitOn = wait;
                    if (StillWaiting(task))
                    {
                        Wait(task, TaskWaitKind.Condition);
                        return;
                    }
                    if (!task.IsRunning || task.Generation != generation)
                        return;
                    task.WaitOn = null;
                    continue;
                default:
                    // Anything else waits one frame, as a bare yield does.
                    Wait(task, TaskWaitKind.NextFrame);
                    task.ReadyFrame = Time.FrameCount + 1;
                    return;
            }
        }
    }

    private static void Wait(TaskState task, TaskWaitKind kind)
    {
        task.Wait = kind;
        if (kind != TaskWaitKind.Condition)
            task.WaitOn = null;
    }

    private static void Fail(TaskState task, Exception e)
    {
        string what = "Task \"" + (task.Name ?? task.Routine.GetType().Name) + "\"";
        if (task.Host is { } host)
            host.Report(e, what);
        else
            CrashReporter.Report(e, what);
        Stop(task);
    }

    private static void Add(TaskState task)
    {
        if (s_count == s_tasks.Length)
        {
            // Growing while a walk holds the old array is fine: the walk reads s_tasks afresh each step.
            Array.Resize(ref s_tasks, s_tasks.Length * 2);
        }
        s_tasks[s_count] = task;
        task.Slot = s_count;
        s_count++;
    }

    private static void Compact()
    {
        if (s_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < s_count; read++)
        {
            TaskState? task = s_tasks[read];
            if (task is null)
                continue;
            s_tasks[write] = task;
            task.Slot = write;
            write++;
        }
        Array.Clear(s_tasks, write, s_count - write);
        s_count = write;
        s_holes = 0;
    }
}
