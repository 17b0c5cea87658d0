using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>
/// A named object in a scene: a tag, a layer, an active flag, a <see cref="Transform"/> and components.
/// A new entity goes to the root of the scene being built, or else of the active scene, and is active.
/// It is active in the hierarchy when it and every ancestor are active and its scene is loaded; only then do its
/// components awake, enable and run. Destroying an entity destroys its children; see <see cref="Component"/> for
/// the order of callbacks.
/// </summary>
public sealed class Entity : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new(2);
    private string _name;
    private string _tag = DefaultTag;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene _scene;

    public Entity(string name = "Entity") : this(name, null)
    {
    }

    /// <summary>Makes an entity as the last child of <paramref name="parent"/> (local placement at the origin).</summary>
    public Entity(string name, Transform? parent)
    {
        _name = name ?? "";
        Transform = new Transform(this);
        _scene = SceneManager.CreationTarget;
        if (parent is not null && parent.Entity.IsDestroyed)
        {
            Log.Error("Entity \"" + _name + "\" was made at the scene root: its parent \"" + parent.Entity.Name + "\" is destroyed.");
            parent = null;
        }
        if (parent is null)
        {
            _scene.Roots.Add(Transform);
        }
        else
        {
            _scene = parent.Entity._scene;
            Transform.AttachAsLastChildOf(parent);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>Makes an entity carrying exactly one <typeparamref name="T"/>, awake before this returns.</summary>
    public static T Create<T>(string? name = null) where T : Component, new()
    {
        var entity = new Entity(name ?? typeof(T).Name);
        return entity.AddComponent<T>();
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>0..31; names through <see cref="Layers"/>. A value outside the range is logged and ignored.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= Layers.Count)
            {
                Log.Error("Layer " + value + " for \"" + _name + "\" is outside 0.." + (Layers.Count - 1) + "; it keeps layer " + _layer + ".");
                return;
            }
            if (_layer == value)
                return;
            _layer = value;
            // Physics keeps each collider's layer with its placement, so it must hear of the change.
            Transform.Watcher?.Moved(Transform);
            // So does what keeps a component's layer beside it (the renderers' list the cameras walk).
            foreach (Component c in _components)
                c.EntityLayerChanged();
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this entity lives in (its root's scene).</summary>
    public Scene Scene => _scene;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    internal List<Component> ComponentList => _components;

    /// <summary>Counts changes of which components here are live, so what areas work out from them can be kept.</summary>
    internal int LiveVersion;

    /// <summary>A component here went live or stopped: counted, and told to what watches the transform.</summary>
    internal void NoteLiveChange()
    {
        LiveVersion++;
        Transform.Watcher?.LiveChanged(this);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Makes an entity as the last child of this one.</summary>
    public Entity CreateChild(string name) => new(name, Transform);

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is not a concrete component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T found)
                return found;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c))
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with this entity's components of type T, in order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in _components)
        {
            if (c is T found)
                results.Add(found);
        }
    }

    /// <summary>
    /// The first T on this entity or below it, in hierarchy order (this entity first, then depth-first by sibling
    /// order). Without <paramref name="includeInactive"/> entities that are not active in the hierarchy are skipped.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.Entity.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every T on this entity and below, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>The first T on this entity or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Entity._activeInHierarchy)
                continue;
            T? found = t.Entity.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every T on this entity and its ancestors, nearest first.</summary>
    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Entity._activeInHierarchy)
                continue;
            foreach (Component c in t.Entity._components)
            {
                if (c is T found)
                    results.Add(found);
            }
        }
    }

    /// <summary>
    /// Destroys this entity, its children and all their components, at once: from this call on they test as dead;
    /// the live components get OnDisable (parent first), then every awoken component gets OnDestroy (parent first),
    /// their tasks stop, and the entity leaves its parent and scene.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        MarkDestroyedRecursive();
        RefreshActive();
        RunDestroyCallbacksRecursive();
        Transform.Detach();
    }

    internal void Attach(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException("Cannot add " + component.GetType().Name + " to \"" + _name + "\": the entity is destroyed.");
        component.Entity = this;
        // Which frame callbacks the type has is worked out now, when the component is made, not when it first
        // starts: a pooled object of a type first seen in play (a pickup) then allocates nothing as it goes live.
        _ = component.TypeInfo;
        _components.Add(component);
        if (_activeInHierarchy)
            component.Activate();
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || IsDestroyed || UnderConstruction)
            return false;
        Transform? parent = Transform.Parent;
        return parent is null ? _scene.IsLoaded : parent.Entity._activeInHierarchy;
    }

    /// <summary>Set while a template copy is being built, so nothing in it awakes before the whole tree exists.</summary>
    internal bool UnderConstruction { get; set; }

    /// <summary>
    /// Brings the cached active-in-hierarchy state of this entity and its subtree up to date, then runs the enable
    /// or disable callbacks of what changed, in hierarchy order. All flags change first, so an Awake sees every
    /// entity that is coming alive with it as active. Each callback step checks the state afresh, so a callback that
    /// changes the hierarchy part-way leaves it consistent.
    /// </summary>
    internal void RefreshActive()
    {
        List<Entity> changed = PooledList<Entity>.Rent();
        CollectActiveChanges(changed);
        RunActiveChanges(changed);
    }

    /// <summary>The same for several trees at once (a scene coming alive), so every Awake sees the whole scene.</summary>
    internal static void RefreshActive(List<Transform> roots)
    {
        List<Entity> changed = PooledList<Entity>.Rent();
        foreach (Transform root in roots)
            root.Entity.CollectActiveChanges(changed);
        RunActiveChanges(changed);
    }

    private static void RunActiveChanges(List<Entity> changed)
    {
        // Everything collected in one refresh goes the same way: all coming alive, or all going.
        bool active = changed.Count > 0 && changed[0]._activeInHierarchy;
        if (changed.Count > 0)
        {
            List<Component> components = PooledList<Component>.Rent();
            foreach (Entity entity in changed)
            {
                if (entity._activeInHierarchy != active)
                    continue;
                components.AddRange(entity._components);
                foreach (Component c in components)
                {
                    if (entity._activeInHierarchy != active)
                        break;
                    if (c.Entity != entity)
                        continue;
                    if (active)
                        c.Activate();
                    else
                        c.Deactivate();
                }
                components.Clear();
            }
            PooledList<Component>.Return(components);
        }
        PooledList<Entity>.Return(changed);
    }

    private void CollectActiveChanges(List<Entity> changed)
    {
        bool active = ComputeActiveInHierarchy();
        if (active == _activeInHierarchy)
            return; // the subtree below follows this entity, so it cannot have changed either
        _activeInHierarchy = active;
        changed.Add(this);
        foreach (Transform child in Transform.Children)
            child.Entity.CollectActiveChanges(changed);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        foreach (Transform child in Transform.Children)
            child.Entity.SetSceneRecursive(scene);
    }

    /// <summary>Marks the subtree dead without any callback (engine reset).</summary>
    internal void AbandonRecursive()
    {
        MarkDestroyedRecursive();
        _activeInHierarchy = false;
        foreach (Component c in _components)
            c.Abandon();
        foreach (Transform child in Transform.Children)
            child.Entity.AbandonRecursive();
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        foreach (Component c in _components)
        {
            if (c is T found)
                results.Add(found);
        }
        foreach (Transform child in Transform.Children)
            child.Entity.CollectInChildren(results, includeInactive);
    }

    internal Entity? FindInSubtree(string name, string? tag, bool includeInactive)
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        if ((name is null || _name == name) && (tag is null || _tag == tag))
            return this;
        foreach (Transform child in Transform.Children)
        {
            Entity? found = child.Entity.FindInSubtree(name!, tag, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void CollectWithTag(string tag, List<Entity> results)
    {
        if (!_activeInHierarchy)
            return;
        if (_tag == tag)
            results.Add(this);
        foreach (Transform child in Transform.Children)
            child.Entity.CollectWithTag(tag, results);
    }

    /// <summary>Tells this entity's live components that particles collided with <paramref name="other"/> (the particles call this).</summary>
    internal void SendParticleCollision(Entity other)
    {
        Component? first = null;
        int listeners = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (c.IsLive && c.TypeInfo.HasParticleCollision)
            {
                first ??= c;
                listeners++;
            }
        }
        if (listeners == 0)
            return;
        if (listeners == 1)
        {
            first!.RunParticleCollision(other);
            return;
        }
        // A callback could change the component list, so the walk goes over a copy.
        List<Component> components = PooledList<Component>.Rent();
        components.AddRange(_components);
        foreach (Component c in components)
        {
            if (c.IsLive && c.TypeInfo.HasParticleCollision)
                c.RunParticleCollision(other);
        }
        PooledList<Component>.Return(components);
    }

    private void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        foreach (Transform child in Transform.Children)
            child.Entity.MarkDestroyedRecursive();
    }

    private void RunDestroyCallbacksRecursive()
    {
        List<Component> components = PooledList<Component>.Rent();
        components.AddRange(_components);
        foreach (Component c in components)
            c.DestroyFromEntity();
        PooledList<Component>.Return(components);

        List<Transform> children = PooledList<Transform>.Rent();
        Transform.Children.CopyTo(children);
        foreach (Transform child in children)
            child.Entity.RunDestroyCallbacksRecursive();
        PooledList<Transform>.Return(children);
    }
}
