using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Tweens;

/// <summary>
/// A handle to a sequence: tweens, pauses and callbacks that play one after another, then the completion. Build it
/// in the frame it is made (appending is refused once it has started). Appended tweens belong to the sequence: it
/// plays them on its own clock and ends them with itself. The handle is dead once the sequence has ended, like
/// <see cref="Tween"/>.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceState? _state;
    private readonly int _version;

    internal Sequence(SequenceState state)
    {
        _state = state;
        _version = state.Version;
    }

    public bool IsActive => Live is not null;

    public bool IsPlaying => Live is { Started: true };

    /// <summary>Total length of what was appended, pauses included, without the sequence's own delay.</summary>
    public float Duration => Live?.Length ?? 0f;

    public object? Target => Live?.Target;

    public object? Id => Live?.Id;

    private SequenceState? Live => _state is { } s && s.Version == _version && s.Status == TweenStatus.Active ? s : null;

    /// <summary>
    /// Plays <paramref name="tween"/> after everything appended so far (its own delay included). The tween must be
    /// new: made by the same runner in this frame and not yet in a sequence.
    /// </summary>
    public Sequence Append(Tween tween)
    {
        if (Buildable() is not { } s)
            return this;
        TweenState? child = tween.Live;
        if (child is null || child.Runner != s.Runner || child.Started || child.Time > 0f || child.Parent is not null)
        {
            Log.Warning("Tweens: only a new tween of the same runner can be appended to a sequence");
            return this;
        }
        s.AppendTween(child);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before what is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Buildable()?.AppendInterval(TweenRunner.Seconds(seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once, when the sequence gets to this point.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Buildable()?.AppendCallback(callback);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        if (Live is { Started: false } s)
            s.Delay = TweenRunner.Seconds(seconds);
        return this;
    }

    public Sequence SetUnscaled(bool unscaled = true)
    {
        if (Live is { } s)
            s.Unscaled = unscaled;
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        if (Live is { } s)
            s.Target = target;
        return this;
    }

    public Sequence SetId(object? id)
    {
        if (Live is { } s)
            s.Id = id;
        return this;
    }

    /// <summary>Called once when the sequence completes, after every item; not when killed.</summary>
    public Sequence OnComplete(Action? callback)
    {
        if (Live is { } s)
            s.Completed = callback;
        return this;
    }

    /// <summary>Plays every remaining item to its end at once (their callbacks run), then completes.</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Stops where it stands (remaining callbacks never run), or, with <paramref name="complete"/>, completes first.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public bool Equals(Sequence other) => ReferenceEquals(_state, other._state) && _version == other._version;

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _version);

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);

    private SequenceState? Buildable()
    {
        SequenceState? s = Live;
        if (s is null)
            return null;
        if (s.Started)
        {
            Log.Warning("Tweens: a sequence cannot be changed once it has started");
            return null;
        }
        return s;
    }
}
