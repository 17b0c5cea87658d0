namespace Ondravel.Engine;

/// <summary>
/// A running (or ended) task: a small value naming one run. Yield it from another task to wait for its end; stop it
/// with <see cref="Stop"/> or through its host's <see cref="Component.StopTask(TaskHandle?)"/>. Once its run has
/// ended the handle reports it as done and does nothing, even when the engine runs a newer task in the same place
/// (the engine reuses what a task needs, so starting and stopping tasks allocates nothing once warm). The default
/// value is a task that has already ended.
/// </summary>
public readonly struct TaskHandle : ITaskWait, IEquatable<TaskHandle>
{
    private readonly TaskState? _state;
    private readonly int _generation;

    internal TaskHandle(TaskState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>What a refused start returns: already ended, so waiting on it goes on at once.</summary>
    internal static TaskHandle Finished => default;

    /// <summary>The component the task runs on while it runs (it stops when that component is disabled, deactivated or destroyed); null once ended.</summary>
    public Component? Host => Current?.Host;

    /// <summary>The method name the task was started by, while it runs; null when started from an iterator or once ended.</summary>
    public string? Name => Current?.Name;

    public bool IsRunning => Current is not null;

    public bool IsDone => !IsRunning;

    bool ITaskWait.KeepWaiting => IsRunning;

    /// <summary>The state of this handle's run while it goes on, else null.</summary>
    internal TaskState? Current => _state is { IsRunning: true } s && s.Generation == _generation ? s : null;

    public void Stop()
    {
        if (Current is { } state)
            TaskScheduler.Stop(state);
    }

    public bool Equals(TaskHandle other) => ReferenceEquals(_state, other._state) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TaskHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _generation);

    public static bool operator ==(TaskHandle a, TaskHandle b) => a.Equals(b);

    public static bool operator !=(TaskHandle a, TaskHandle b) => !a.Equals(b);
}
