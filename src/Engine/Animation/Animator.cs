using System.Reflection;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;

namespace Ondravel.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the first <see cref="ISpriteTarget"/> of its entity (a sprite
/// renderer, an interface image): the current state's frame is shown, transitions move between states as the
/// parameters allow, and events call named methods on the entity's components.
/// <para>Each update (once a frame after the tasks, or per physics step in <see cref="AnimatorUpdateMode.AnimatePhysics"/>)
/// moves time on by the frame's time times <see cref="Speed"/>, calls the events passed on the way (once per
/// pass of a looping state), then takes at most one transition; a state entered starts at 0 and its events at 0
/// fire on the next update.</para>
/// <para>Enabling the animator again after it was disabled starts over in the default state with the parameters
/// at their defaults. Event methods are looked up once per name and bound as delegates, so updates allocate
/// nothing.</para>
/// </summary>
public sealed class Animator : Component, ISystemMember
{
    private readonly Dictionary<string, AnimationEventReceiver[]> _receivers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _receiverComponentCount = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedParameters = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float[] _values = [];
    private float _time;
    private float _before;
    private bool _includeStart;
    private float _transitionLeft;
    private int _shownFrame = -1;
    private Sprite? _shownSprite;
    private bool _wasEnabled;
    private ISpriteTarget? _target;

    int ISystemMember.SystemIndex { get; set; } = -1;
    internal int LastPass;

    /// <summary>The animation set; changing it starts over in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _controller = value;
            _receivers.Clear();
            _receiverComponentCount.Clear();
            _warned.Clear();
            _warnedParameters.Clear();
            Rebind();
        }
    }

    /// <summary>Playback rate (1 normal, 0 holds the frame).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    public AnimatorState? CurrentState => _state;

    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>
    /// How far into the current state: 0 at its start, 1 at the end of the first pass; it goes on growing with
    /// further passes of a looping state and past 1 for a state that has ended.
    /// </summary>
    public float NormalizedTime => _state is null ? 0f : _time / StateLength(_state);

    /// <summary>True for the <see cref="AnimatorTransition.Duration"/> after a transition was taken.</summary>
    public bool IsInTransition => _transitionLeft > 0f;

    public bool HasState(string name) => _controller?.FindState(name) is not null;

    /// <summary>Whether the current state has this name.</summary>
    public bool IsInState(string name) => _state is not null && _state.Name == name;

    /// <summary>
    /// Jumps to the named state at <paramref name="normalizedTime"/> (0 = its start); its frame shows at once.
    /// An unknown name is logged and nothing changes.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        AnimatorState? state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning("Animator on \"" + Name + "\" has no state \"" + stateName + "\"" +
                        (_controller is null ? " (no controller)." : " in \"" + _controller.Name + "\"."));
            return;
        }
        Enter(state, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) * StateLength(state) : 0f);
        _transitionLeft = 0f;
        ShowFrame();
    }

    /// <summary>Back to the default state at its start, every parameter at its default.</summary>
    public void Rebind()
    {
        // Pooled objects rebind at every activation: keep the array when it has the right length.
        int count = _controller?.Parameters.Count ?? 0;
        if (_values.Length != count)
            _values = count == 0 ? [] : new float[count];
        if (_controller is not null)
        {
            for (int i = 0; i < _values.Length; i++)
                _values[i] = _controller.Parameters[i].DefaultValue;
        }
        _transitionLeft = 0f;
        _state = null;
        _shownFrame = -1;
        AnimatorState? start = _controller?.DefaultState;
        if (start is not null)
        {
            Enter(start, 0f);
            ShowFrame();
        }
    }

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public int ParameterCount => _controller?.Parameters.Count ?? 0;

    public AnimatorParameter GetParameter(int index) =>
        _controller is not null && (uint)index < (uint)_controller.Parameters.Count
            ? _controller.Parameters[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, "The animator has " + ParameterCount + " parameters.");

    protected override void OnEnable()
    {
        if (_wasEnabled)
            Rebind();
        _wasEnabled = true;
        _target = null;
        AnimationSystem.Add(this);
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    /// <summary>Moves playback on by <paramref name="seconds"/> (before <see cref="Speed"/>).</summary>
    internal void Advance(float seconds)
    {
        AnimatorState? state = _state;
        if (state is null || !(seconds >= 0f))
            return;
        float dt = seconds * Speed * state.Speed;
        if (!(dt >= 0f) || float.IsInfinity(dt))
            dt = 0f;
        if (_transitionLeft > 0f)
            _transitionLeft = Math.Max(0f, _transitionLeft - seconds);

        float length = StateLength(state);
        float before = _time / length;
        _before = before;
        _time += dt;
        float after = _time / length;
        bool includeStart = _includeStart;
        _includeStart = false;
        FireEvents(state, before, after, includeStart);
        if (_state != state || !IsActiveAndEnabled)
            return; // an event changed the state or switched the animator off

        TryTransition();
        ShowFrame();
    }

    private void Enter(AnimatorState state, float time)
    {
        _state = state;
        _time = time;
        _includeStart = true;
    }

    private static float StateLength(AnimatorState state) => state.Length;

    private void TryTransition()
    {
        AnimatorController? controller = _controller;
        AnimatorState? state = _state;
        if (controller is null || state is null)
            return;
        List<AnimatorTransition> transitions = controller.TransitionList;
        // Transitions from any state are tried first, then those from the current state, each in the order added.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                AnimatorTransition t = transitions[i];
                if (pass == 0 ? t.From is not null || (t.To == state && !t.CanTransitionToSelf) : t.From != state)
                    continue;
                if (!Ready(t, state))
                    continue;
                ConsumeTriggers(t);
                Enter(t.To, 0f);
                _transitionLeft = t.Duration;
                return;
            }
        }
    }

    private bool Ready(AnimatorTransition t, AnimatorState state)
    {
        if (t.ExitTime is float exit)
        {
            float n = _time / StateLength(state);
            // A looping state with an exit time inside a pass may leave in any pass once that point is passed.
            bool reached = state.Loop && exit < 1f
                ? n - MathF.Floor(n) >= exit || MathF.Floor(n) > MathF.Floor(_before)
                : n >= exit;
            if (!reached)
                return false;
        }
        else if (t.Conditions.Count == 0)
        {
            return false; // nothing to wait for: such a transition would fire every update
        }
        List<AnimatorCondition> conditions = t.ConditionList;
        int[] indexes = t.ParameterIndexes;
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            int index = indexes[i];
            if (index < 0)
                return false;
            float v = _values[index];
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        int[] indexes = t.ParameterIndexes;
        List<AnimatorParameter> parameters = _controller!.ParameterList;
        for (int i = 0; i < indexes.Length; i++)
        {
            int index = indexes[i];
            if (index >= 0 && parameters[index].Type == AnimatorParameterType.Trigger)
                _values[index] = 0f;
        }
    }

    private void FireEvents(AnimatorState state, float before, float after, bool includeStart)
    {
        IReadOnlyList<AnimationEvent> events = state.Events;
        if (events.Count == 0 || after < before)
            return;
        if (!state.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].NormalizedTime;
                if ((t > before || (includeStart && t == before)) && t <= after)
                {
                    Fire(events[i]);
                    if (_state != state || !IsActiveAndEnabled)
                        return;
                }
            }
            return;
        }
        // A looping state: each pass crossed fires each of its events once (a long stall is capped at a few passes).
        int firstPass = (int)MathF.Floor(before);
        int lastPass = Math.Min((int)MathF.Floor(after), firstPass + 8);
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = pass + events[i].NormalizedTime;
                if (events[i].NormalizedTime >= 1f && state.Loop)
                    t = pass + 1f - 1e-6f; // the end of a pass, not the start of the next
                if ((t > before || (includeStart && t == before)) && t <= after)
                {
                    Fire(events[i]);
                    if (_state != state || !IsActiveAndEnabled)
                        return;
                }
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        AnimationEventReceiver[] receivers = ReceiversFor(e.FunctionName);
        if (receivers.Length == 0)
        {
            if (_warned.Add(e.FunctionName))
                Log.Warning("Animation event \"" + e.FunctionName + "\" of \"" + CurrentStateName + "\" on \"" + Name + "\" has no receiver.");
            return;
        }
        foreach (AnimationEventReceiver r in receivers)
        {
            if (r.Owner.IsDestroyed || !r.Owner.Enabled)
                continue;
            try
            {
                if (r.WithArgument is not null)
                    r.WithArgument(e.Argument);
                else
                    r.WithoutArgument!();
            }
            catch (Exception ex)
            {
                r.Owner.Report(ex, e.FunctionName + " (animation event)");
            }
        }
    }

    /// <summary>
    /// Binds the receivers of every event of the controller now (they are otherwise bound at each name's first
    /// event), so a pooled object made ahead plays its first animation without allocating. Components added later
    /// are bound at their next event, as usual.
    /// </summary>
    public void BindEvents()
    {
        if (_controller is null)
            return;
        foreach (AnimatorState state in _controller.States)
        {
            foreach (AnimationEvent e in state.Events)
                ReceiversFor(e.FunctionName);
        }
    }

    private AnimationEventReceiver[] ReceiversFor(string function)
    {
        List<Component> components = Entity.ComponentList;
        // Bound once per name; bound again only when components were added or removed since.
        if (_receivers.TryGetValue(function, out AnimationEventReceiver[]? bound)
            && _receiverComponentCount[function] == components.Count)
            return bound;
        var found = new List<AnimationEventReceiver>();
        foreach (Component c in components)
        {
            MethodInfo? method = AnimationEventMethods.Find(c.GetType(), function);
            if (method is null)
                continue;
            if (method.GetParameters().Length == 1)
                found.Add(new AnimationEventReceiver(c, null, method.CreateDelegate<Action<string?>>(c)));
            else
                found.Add(new AnimationEventReceiver(c, method.CreateDelegate<Action>(c), null));
        }
        bound = found.ToArray();
        _receivers[function] = bound;
        _receiverComponentCount[function] = components.Count;
        return bound;
    }

    private void ShowFrame()
    {
        AnimatorState? state = _state;
        if (state is null || state.Frames.Count == 0)
            return;
        int count = state.Frames.Count;
        float n = NormalizedTime;
        int frame = state.Loop ? (int)((n - MathF.Floor(n)) * count) : (int)(Math.Min(n, 1f) * count);
        frame = Math.Clamp(frame, 0, count - 1);
        Sprite sprite = state.Frames[frame];
        if (frame == _shownFrame && ReferenceEquals(sprite, _shownSprite))
            return;
        _shownFrame = frame;
        _shownSprite = sprite;
        if (_target is not Component { IsDestroyed: false } || ((Component)_target).Entity != Entity)
            _target = GetComponent<ISpriteTarget>();
        if (_target is not null)
            _target.Sprite = sprite;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int index = Find(name, type);
        if (index >= 0)
            _values[index] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int index = Find(name, type);
        return index >= 0 ? _values[index] : 0f;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        int index = _controller?.IndexOfParameter(name) ?? -1;
        if (index >= 0 && index < _values.Length && _controller!.Parameters[index].Type == type)
            return index;
        if (_warnedParameters.Add(name))
            Log.Warning("Animator on \"" + Name + "\" has no " + type.ToString().ToLowerInvariant() + " parameter \"" + name + "\".");
        return -1;
    }
}
