using System.Collections;

namespace Ondravel.Engine;

/// <summary>
/// A routine its owner makes once and runs as a task again and again: each start rewinds it (<see cref="Rewind"/>)
/// and steps it from the beginning, so a component that starts, stops and restarts the same behaviour every few
/// frames allocates nothing (an iterator method makes a new object on every call). It runs in one task at a time:
/// starting it again ends the run it is in. Write the steps in <see cref="MoveNext"/>, setting
/// <see cref="Current"/> to what the task waits for, as an iterator's yield would.
/// </summary>
public abstract class TaskRoutine : IEnumerator
{
    public object? Current { get; protected set; }

    /// <summary>The task this routine runs in now, if any.</summary>
    internal TaskHandle RunningIn { get; set; }

    /// <summary>Runs the next step; false when the routine is done.</summary>
    public abstract bool MoveNext();

    /// <summary>Back to the beginning, before each run.</summary>
    protected abstract void Rewind();

    void IEnumerator.Reset() => Restart();

    internal void Restart()
    {
        Current = null;
        Rewind();
    }
}
