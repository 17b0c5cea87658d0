namespace Ondravel.Engine.Tweens;

/// <summary>
/// The pooled state shared by tweens and sequences. Handles (<see cref="Tween"/>, <see cref="Sequence"/>) carry
/// the <see cref="Version"/> they were made with; recycling bumps it, so an old handle can never reach the tween
/// that reuses this object.
/// </summary>
internal abstract class TweenCore
{
    internal readonly TweenRunner Runner;

    internal int Version = 1;
    internal TweenStatus Status;
    internal bool Started;
    internal bool InActiveList;
    internal object? Target;
    internal object? Id;
    internal float Delay;
    internal float Duration;

    /// <summary>Time since the tween began, its delay included.</summary>
    internal float Time;
    internal bool Unscaled;
    internal Action? Completed;

    /// <summary>The sequence that drives this tween, or null when the runner drives it.</summary>
    internal SequenceState? Parent;

    // Set while this tween runs its own steps, so that a callback completing it is carried out after the step.
    private bool _busy;
    private bool _completeRequested;

    protected TweenCore(TweenRunner runner) => Runner = runner;

    /// <summary>Reads what the tween starts from (the target's current value), once, when its delay is over.</summary>
    protected abstract void OnBegin();

    /// <summary>Applies the value at <paramref name="local"/> seconds after the delay, 0 ≤ local &lt; duration.</summary>
    protected abstract void OnApply(float local);

    /// <summary>Applies the end value exactly.</summary>
    protected abstract void OnApplyEnd();

    /// <summary>Drops every reference the tween holds, before it goes back to the pool.</summary>
    protected abstract void OnClear();

    internal void Activate()
    {
        Status = TweenStatus.Active;
        Started = false;
        Time = 0f;
        Delay = 0f;
        Duration = 0f;
        Unscaled = false;
    }

    /// <summary>Moves the tween's clock to <paramref name="time"/> (delay included) and applies the value there.</summary>
    internal void AdvanceTo(float time)
    {
        if (Status != TweenStatus.Active)
            return;
        _busy = true;
        try
        {
            Time = time;
            if (!Started)
            {
                if (Time < Delay)
                    return;
                Started = true;
                OnBegin();
            }
            float local = Time - Delay;
            if (Status == TweenStatus.Active && !_completeRequested && local < Duration)
                OnApply(local);
            else
                _completeRequested = true;
        }
        finally
        {
            _busy = false;
        }
        if (_completeRequested && Status == TweenStatus.Active)
            Finish();
    }

    /// <summary>Jumps to the end value, marks the tween done and calls its completion.</summary>
    internal void Complete()
    {
        if (Status != TweenStatus.Active)
            return;
        if (_busy)
        {
            _completeRequested = true;
            return;
        }
        Finish();
    }

    internal void Kill(bool complete)
    {
        if (complete)
            Complete();
        else if (Status == TweenStatus.Active)
            Status = TweenStatus.Done;
    }

    internal void Clear()
    {
        OnClear();
        Version++;
        Status = TweenStatus.Pooled;
        Started = false;
        Target = null;
        Id = null;
        Completed = null;
        Parent = null;
        _busy = false;
        _completeRequested = false;
    }

    private void Finish()
    {
        _busy = true;
        try
        {
            if (!Started)
            {
                Started = true;
                OnBegin();
            }
            if (Status == TweenStatus.Active)
                OnApplyEnd();
        }
        finally
        {
            _busy = false;
        }
        // Killed by a callback while finishing: a kill does not complete.
        if (Status != TweenStatus.Active)
            return;
        Status = TweenStatus.Done;
        Time = Delay + Duration;
        Action? completed = Completed;
        Completed = null;
        completed?.Invoke();
    }
}
