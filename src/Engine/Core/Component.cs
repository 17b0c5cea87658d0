using System.Collections;
using System.Runtime.CompilerServices;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>
/// Behaviour attached to an <see cref="Entity"/> with <see cref="Entity.AddComponent{T}"/>.
/// <para>Lifecycle, in order (override only what you need):</para>
/// <list type="number">
/// <item><c>Awake</c>: once, the first time the entity is active in the hierarchy: inside AddComponent on an active
/// entity, inside a template copy or scene load once the whole tree is built, otherwise at the first activation.
/// Runs even when the component is disabled.</item>
/// <item><c>OnEnable</c>: right after Awake, and each time the component becomes enabled while its entity is active
/// (or its entity becomes active while it is enabled).</item>
/// <item><c>Start</c>: once, in the start phase of the frame loop before the component's first FixedUpdate or Update;
/// a component enabled during a frame starts in the next frame's start phase (one made in a Start starts in the same
/// phase). Only enabled components start.</item>
/// <item>Every frame (see <see cref="FrameLoop"/> for where each sits): <c>FixedUpdate</c> after each physics step's
/// scripts (0..n times), <c>Update</c>, <c>LateUpdate</c>, <c>OnEndOfFrame</c>. Only types that override one of these
/// are put on that list, so an empty override costs nothing.</item>
/// <item>Contacts: physics sends them during the fixed step to enabled components of active entities that implement
/// its listener interfaces (<c>Physics.ICollisionListener</c>, <c>Physics.ITriggerListener</c>).
/// <c>OnParticleCollision(Entity)</c>: particles of an emitter with collision on hit a collider (sent after the
/// particles move, to both entities, once a frame per emitter and collider).</item>
/// <item>Image effects: a camera's entity's components that implement <c>Rendering.IImageEffect</c> rework the
/// camera's image, in turn.</item>
/// <item><c>OnDisable</c>: when the component is disabled, its entity deactivated, or it is destroyed. Its tasks are
/// stopped just before.</item>
/// <item><c>OnDestroy</c>: once, when the component or its entity is destroyed or its scene unloaded, only if it
/// awoke.</item>
/// <item><c>OnApplicationPause(bool)</c> and <c>OnApplicationQuit</c>: sent to enabled components of active entities
/// by <see cref="FrameLoop.SetPaused"/> and <see cref="FrameLoop.Shutdown"/>.</item>
/// </list>
/// <para>Destroy takes effect at once: the object tests as dead (<see cref="EngineObjectExtensions.IsAlive"/>) from
/// the call on, OnDisable and OnDestroy run inside the call, and it leaves the frame's lists at once (it gets no
/// further callback, even later in the same frame).</para>
/// <para>An exception thrown by a callback is logged with the component and entity, and the frame goes on.</para>
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    private List<TaskState>? _tasks;
    private ComponentTypeInfo? _typeInfo;
    internal ListSlots Slots;

    protected Component() => Slots.Clear();

    private Entity _entity = null!;
    private Transform _transform = null!;

    /// <summary>The entity this component is on; set before Awake.</summary>
    public Entity Entity
    {
        get => _entity;
        internal set
        {
            _entity = value;
            _transform = value.Transform;
        }
    }

    /// <summary>The entity's transform, kept here too: physics and movers read it for thousands of components a frame.</summary>
    public Transform Transform => _transform;

    public override string Name
    {
        get => Entity?.Name ?? GetType().Name;
        set => Entity.Name = value;
    }

    public string Tag => Entity.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
                return;
            _enabled = value;
            if (!_awoken || !Entity.ActiveInHierarchy)
                return;
            if (value)
                Enable();
            else
                Deactivate();
        }
    }

    /// <summary>Enabled, on an entity active in the hierarchy, and past OnEnable: the state in which it runs.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal bool IsLive { get; private set; }

    /// <summary>
    /// Counts every change of which components are live, on any entity: physics, sending thousands of contacts a
    /// step, tells by this one number that nothing went live or stopped since it looked, without reaching for each
    /// listener's entity (<see cref="Entity.LiveVersion"/>).
    /// </summary>
    internal static int LiveChanges;

    internal bool PendingStart { get; set; }

    internal bool HasStarted => _started;

    internal ComponentTypeInfo TypeInfo => _typeInfo ??= ComponentTypeInfo.Get(GetType());

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        Entity.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Entity.GetComponentInParent<T>(includeInactive);

    /// <summary>Removes this component from its entity at once (OnDisable, then OnDestroy if it awoke).</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        Deactivate();
        if (_awoken)
            Invoke(Callback.OnDestroy);
        Entity?.RemoveComponent(this);
    }

    // ---- tasks ----

    /// <summary>
    /// Starts <paramref name="routine"/> as a task hosted by this component; its first step runs before this returns.
    /// Refused (logged, and a finished handle returned) when the component is not enabled on an active entity.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine) => TaskScheduler.Start(this, routine, null);

    /// <summary>
    /// Starts <paramref name="routine"/> as a task that <see cref="StopTask(string)"/> can stop by
    /// <paramref name="name"/>, as if started by that method's name: a kept routine runs under the name of the
    /// behaviour it stands for without an iterator made each time.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return TaskScheduler.Start(this, routine, name);
    }

    /// <summary>
    /// Starts the method named <paramref name="methodName"/> (no parameters, or one, returning IEnumerator) as a task
    /// that <see cref="StopTask(string)"/> can stop by that name. Starting a name again starts a second instance.
    /// An unknown name is logged and nothing runs.
    /// </summary>
    public TaskHandle StartTask(string methodName, object? argument = null)
    {
        IEnumerator? routine = TaskMethods.Create(this, methodName, argument);
        return routine is null ? TaskHandle.Finished : TaskScheduler.Start(this, routine, methodName);
    }

    public void StopTask(TaskHandle? task)
    {
        if (task is { } handle && handle.Current is { } state && state.Host == this)
            TaskScheduler.Stop(state);
    }

    /// <summary>Stops every running task of this component that was started by this name.</summary>
    public void StopTask(string methodName)
    {
        if (_tasks is null)
            return;
        for (int i = _tasks.Count - 1; i >= 0; i--)
        {
            if (i < _tasks.Count && _tasks[i].Name == methodName)
                TaskScheduler.Stop(_tasks[i]);
        }
    }

    public void StopAllTasks()
    {
        while (_tasks is { Count: > 0 })
            TaskScheduler.Stop(_tasks[^1]);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> tasks of this component now, so a pooled object made at a battle's
    /// start does not make its task list at its first use, in the middle of a fight.
    /// </summary>
    public void ReserveTasks(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        (_tasks ??= new List<TaskState>(count)).EnsureCapacity(count);
    }

    internal void AddTask(TaskState task) => (_tasks ??= new List<TaskState>(2)).Add(task);

    internal void RemoveTask(TaskState task) => _tasks?.Remove(task);

    // ---- callbacks for subclasses ----

    protected virtual void Awake()
    {
    }

    /// <summary>The entity moved to another layer; for engine parts that keep the layer beside the component.</summary>
    internal virtual void EntityLayerChanged()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnEndOfFrame()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Particles collided: on the emitter's entity <paramref name="other"/> is the entity of the collider they hit;
    /// on that collider's entity it is the emitter's.
    /// </summary>
    protected virtual void OnParticleCollision(Entity other)
    {
    }

    // ---- engine side ----

    /// <summary>The entity became active in the hierarchy (or this was added to an active one).</summary>
    internal void Activate()
    {
        if (IsDestroyed)
            return;
        if (!_awoken)
        {
            _awoken = true;
            Invoke(Callback.Awake);
            if (IsDestroyed || !Entity.ActiveInHierarchy)
                return;
        }
        if (_enabled)
            Enable();
    }

    internal void Deactivate()
    {
        if (!IsLive)
            return;
        IsLive = false;
        Entity.NoteLiveChange();
        LiveChanges++;
        ComponentDispatch.Unregister(this);
        StopAllTasks();
        Invoke(Callback.OnDisable);
    }

    /// <summary>The entity is being destroyed: this component is already out of the frame lists.</summary>
    internal void DestroyFromEntity()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        Deactivate();
        if (_awoken)
            Invoke(Callback.OnDestroy);
    }

    /// <summary>Engine reset: dead without callbacks.</summary>
    internal void Abandon()
    {
        IsDestroyed = true;
        IsLive = false;
        _tasks = null;
    }

    internal void RunStart()
    {
        _started = true;
        Invoke(Callback.Start);
    }

    internal void RunFixedUpdate()
    {
        // The per-frame callbacks go straight to their method, without the switch of the rarer ones.
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            Report(e, nameof(Callback.FixedUpdate));
        }
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Report(e, nameof(Callback.Update));
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            Report(e, nameof(Callback.LateUpdate));
        }
    }

    internal void RunEndOfFrame() => Invoke(Callback.EndOfFrame);

    internal void RunApplicationQuit() => Invoke(Callback.OnApplicationQuit);

    internal void RunApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            Report(e, nameof(OnApplicationPause));
        }
    }

    internal void RunParticleCollision(Entity other)
    {
        try
        {
            OnParticleCollision(other);
        }
        catch (Exception e)
        {
            Report(e, nameof(OnParticleCollision));
        }
    }

    internal void Report(Exception e, string where) =>
        CrashReporter.Report(e, GetType().Name + "." + where + " on \"" + Entity?.Name + "\"");

    private void Enable()
    {
        if (IsLive)
            return;
        IsLive = true;
        Entity.NoteLiveChange();
        LiveChanges++;
        ComponentDispatch.Register(this);
        Invoke(Callback.OnEnable);
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        EndOfFrame,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Invoke(Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.Start: Start(); break;
                case Callback.FixedUpdate: FixedUpdate(); break;
                case Callback.Update: Update(); break;
                case Callback.LateUpdate: LateUpdate(); break;
                case Callback.EndOfFrame: OnEndOfFrame(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
                case Callback.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Report(e, callback.ToString());
        }
    }
}
