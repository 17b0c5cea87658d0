using System.Collections;

namespace Ondravel.Engine;

/// <summary>
/// A running (or ended) task. Yield it from another task to wait for its end; stop it with <see cref="Stop"/> or
/// through its host's <see cref="Component.StopTask(TaskHandle?)"/>.
/// </summary>
public sealed class TaskHandle : ITaskWait
{
    /// <summary>What a refused start returns: already ended, so waiting on it goes on at once.</summary>
    internal static readonly TaskHandle Finished = new(null, null, null!) { IsRunning = false };

    internal TaskHandle(Component? host, string? name, IEnumerator routine)
    {
        Host = host;
        Name = name;
        Routine = routine;
        IsRunning = true;
    }

    /// <summary>The component the task runs on; it stops when that component is disabled, deactivated or destroyed.</summary>
    public Component? Host { get; }

    /// <summary>The method name the task was started by, or null when started from an iterator.</summary>
    public string? Name { get; }

    public bool IsRunning { get; internal set; }

    public bool IsDone => !IsRunning;

    bool ITaskWait.KeepWaiting => IsRunning;

    public void Stop() => TaskScheduler.Stop(this);

    // The iterator being stepped now and the ones it is nested in (outermost at the bottom).
    internal IEnumerator Routine;
    internal Stack<IEnumerator>? Outer;

    internal TaskWaitKind Wait;
    internal double Deadline;
    internal int ReadyFrame;
    internal ITaskWait? WaitOn;
    internal int Slot = -1;
}
