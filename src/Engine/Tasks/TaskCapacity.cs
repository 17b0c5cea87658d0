namespace Ondravel.Engine;

/// <summary>
/// Sizes the task scheduler and the frame's component lists ahead of a known load (a battle's start), so the frames
/// at its peak start tasks from states already made and switch components on without growing a list in the middle
/// of play.
/// </summary>
public static class TaskCapacity
{
    /// <summary>Room for this many tasks running at once; more still run, the scheduler growing as needed.</summary>
    public static void Reserve(int running) => TaskScheduler.Reserve(running);

    /// <summary>
    /// Room for <paramref name="more"/> components beyond those there now on each of the frame's lists (fixed
    /// updates, updates, late updates, end of frame).
    /// </summary>
    public static void ReserveComponents(int more)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(more);
        ComponentDispatch.FixedUpdates.Reserve(ComponentDispatch.FixedUpdates.Count + more);
        ComponentDispatch.Updates.Reserve(ComponentDispatch.Updates.Count + more);
        ComponentDispatch.LateUpdates.Reserve(ComponentDispatch.LateUpdates.Count + more);
        ComponentDispatch.EndOfFrames.Reserve(ComponentDispatch.EndOfFrames.Count + more);
    }

    /// <summary>Tasks running now.</summary>
    public static int Running => TaskScheduler.RunningCount;
}
