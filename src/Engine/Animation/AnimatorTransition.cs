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
    private readonly AnimatorController _owner;
    // The conditions' parameters as places in the owner's parameters (-1: none yet), found as the controller is built
    // rather than by name at each update.
    private int[] _parameterIndexes = [];

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to)
    {
        _owner = owner;
        From = from;
        To = to;
    }

    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal List<AnimatorCondition> ConditionList => _conditions;

    /// <summary>Each condition's parameter place in the controller's parameters (-1: none), in the conditions' order.</summary>
    internal int[] ParameterIndexes => _parameterIndexes;

    /// <summary>Finds the conditions' parameters again (the controller gained one).</summary>
    internal void ResolveParameters()
    {
        for (int i = 0; i < _parameterIndexes.Length; i++)
            _parameterIndexes[i] = _owner.IndexOfParameter(_conditions[i].Parameter);
    }

    /// <summary>Null: no exit time (conditions alone decide).</summary>
    public float? ExitTime { get; set; }

    public float Duration { get; set; }

    /// <summary>For a transition from any state: whether it may restart the state it goes to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        Array.Resize(ref _parameterIndexes, _conditions.Count);
        _parameterIndexes[^1] = _owner.IndexOfParameter(parameter);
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
