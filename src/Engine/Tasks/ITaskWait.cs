namespace Ondravel.Engine;

/// <summary>
/// Anything a task can yield to wait on, checked once per frame in the task phase: a condition, a task handle, a
/// scene or resource load, a file write. When it is not waiting any more at the moment it is yielded, the task goes
/// on at once.
/// </summary>
public interface ITaskWait
{
    bool KeepWaiting { get; }
}
