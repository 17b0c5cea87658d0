namespace Ondravel.Engine;

/// <summary>
/// Sizes the task scheduler ahead of a known load (a battle's start), so the frames at its peak start tasks from
/// states already made instead of growing the scheduler in the middle of play.
/// </summary>
public static class TaskCapacity
{
    /// <summary>Room for this many tasks running at once; more still run, the scheduler growing as needed.</summary>
    public static void Reserve(int running) => TaskScheduler.Reserve(running);
}
