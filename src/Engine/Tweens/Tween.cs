namespace Ondravel.Engine.Tweens;

/// <summary>
/// A handle to one running tween. Keep it to complete or kill the tween later; once the tween has ended, the
/// handle is dead (<see cref="IsActive"/> false) and every call on it does nothing, even after the runner has
/// reused the tween's object for another one. <c>default(Tween)</c> is a dead handle. Setters return the handle,
/// so they chain: <c>runner.To(set, 0, 1, 0.3f).SetEase(Ease.OutQuart).SetTarget(slider)</c>.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>True from creation until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>True once the delay is over and until the tween ends.</summary>
    public bool IsPlaying => Live is { Started: true };

    /// <summary>Seconds of play after the delay (0 during the delay).</summary>
    public float Elapsed => Live is { } s ? Math.Clamp(s.Time - s.Delay, 0f, s.Duration) : 0f;

    public float Duration => Live?.Duration ?? 0f;

    public object? Target => Live?.Target;

    public object? Id => Live?.Id;

    internal TweenState? Live => _state is { } s && s.Version == _version && s.Status == TweenStatus.Active ? s : null;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s)
            s.Ease = ease;
        return this;
    }

    /// <summary>Waits this long before starting; only before the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { Started: false, Parent: null } s)
            s.Delay = TweenRunner.Seconds(seconds);
        return this;
    }

    /// <summary>Runs on unscaled time, so it plays on while the game is paused (time scale 0).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } s)
            s.Unscaled = unscaled;
        return this;
    }

    /// <summary>The object this tween animates, for <see cref="TweenRunner.KillTarget"/>.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } s)
            s.Target = target;
        return this;
    }

    /// <summary>A name or number for <see cref="TweenRunner.KillId"/>.</summary>
    public Tween SetId(object? id)
    {
        if (Live is { } s)
            s.Id = id;
        return this;
    }

    /// <summary>Called once when the tween completes (at its end or through <see cref="Complete"/>), not when killed.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } s)
            s.Completed = callback;
        return this;
    }

    /// <summary>Jumps to the end value and completes (the completion callback runs).</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Stops the tween where it stands, or, with <paramref name="complete"/>, completes it first.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
