using Ondravel.Engine.Resources;
using Ondravel.Engine.Rendering;

namespace Ondravel.Engine.Animation;

/// <summary>
/// An animation set: states, parameters and transitions, shared by every animator that uses it. Built in code
/// (<see cref="AddState"/>, <see cref="AddParameter"/>, <see cref="AddTransition"/>) or loaded by path from a
/// ".controller.json" file under the assets folder. The first state added is the default unless one is named.
/// </summary>
public sealed class AnimatorController
{
    static AnimatorController() => Assets.AddBuiltInLoader(AnimatorControllerLoader.Instance, "Animator controller");

    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private AnimatorState? _defaultState;

    public AnimatorController(string name) => Name = name ?? "";

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal List<AnimatorTransition> TransitionList => _transitions;

    internal List<AnimatorParameter> ParameterList => _parameters;

    public AnimatorState? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set => _defaultState = value;
    }

    /// <summary>Adds a state; a second state of one name is refused.</summary>
    public AnimatorState AddState(string name, IReadOnlyList<Sprite> frames, float framesPerSecond = 12f, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(frames);
        if (_stateIndex.ContainsKey(name))
            throw new ArgumentException("Animator controller \"" + Name + "\" already has a state \"" + name + "\".", nameof(name));
        var state = new AnimatorState(name, frames, framesPerSecond, loop);
        _stateIndex[name] = _states.Count;
        _states.Add(state);
        return state;
    }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name))
            throw new ArgumentException("Animator controller \"" + Name + "\" already has a parameter \"" + name + "\".", nameof(name));
        var parameter = new AnimatorParameter(name, type, defaultValue);
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(parameter);
        foreach (AnimatorTransition t in _transitions)
            t.ResolveParameters();
        return parameter;
    }

    /// <summary>A transition from <paramref name="from"/> (null: any state) to <paramref name="to"/>; both must exist.</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        AnimatorState? source = null;
        if (from is not null)
            source = FindState(from) ?? throw new ArgumentException("Animator controller \"" + Name + "\" has no state \"" + from + "\".", nameof(from));
        AnimatorState target = FindState(to) ?? throw new ArgumentException("Animator controller \"" + Name + "\" has no state \"" + to + "\".", nameof(to));
        var transition = new AnimatorTransition(this, source, target);
        _transitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string? name) =>
        name is not null && _stateIndex.TryGetValue(name, out int i) ? _states[i] : null;

    /// <summary>The parameter's place in <see cref="Parameters"/>, or -1.</summary>
    public int IndexOfParameter(string? name) =>
        name is not null && _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Checks that every condition names a parameter of this controller; throws naming the first that does not.</summary>
    public void Validate()
    {
        foreach (AnimatorTransition t in _transitions)
        {
            foreach (AnimatorCondition c in t.Conditions)
            {
                if (IndexOfParameter(c.Parameter) < 0)
                    throw new InvalidOperationException("Animator controller \"" + Name + "\": a transition to \"" + t.To.Name +
                                                        "\" tests \"" + c.Parameter + "\", which is not a parameter.");
            }
        }
    }

    public override string ToString() => Name;
}
