using System.Collections;

namespace Ondravel.Engine;

/// <summary>
/// One run of a task as the scheduler keeps it. States are pooled: when a task ends its state goes back to the pool
/// and the next start takes it, with a new <see cref="Generation"/>, so a <see cref="TaskHandle"/> of the earlier run
/// sees that its run is over and can never touch the newer one.
/// </summary>
internal sealed class TaskState : ITaskWait
{
    public Component? Host;
    public string? Name;
    public bool IsRunning;

    /// <summary>Counts the runs this state has carried; a handle names the run it was given.</summary>
    public int Generation;

    // The iterator being stepped now and the ones it is nested in (outermost at the bottom). The stack is made with
    // the state, so a pooled state's first nested routine in the middle of a fight allocates nothing.
    public IEnumerator Routine = null!;
    public readonly Stack<IEnumerator> Outer = new(2);

    public TaskWaitKind Wait;
    public double Deadline;
    public int ReadyFrame;
    public ITaskWait? WaitOn;
    public int Slot = -1;

    bool ITaskWait.KeepWaiting => IsRunning;
}
