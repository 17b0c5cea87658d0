namespace Ondravel.Engine.Animation;

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to <see cref="To"/>, taken when all
/// its conditions hold and, with an exit time, once the state has played that far (normalized, within the current
/// pass for a looping state). The destination shows at once; for <see cref="Duration"/> seconds the animator
/// reports being in transition. A transition uses up the triggers it tests.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Null: no exit time (conditions alone decide).</summary>
    public float? ExitTime { get; set; }

    public float Duration { get; set; }

    /// <summary>For a transition from any state: whether it may restart the state it goes to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition Lasting(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }
}
