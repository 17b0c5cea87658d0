using Ondravel.Engine;
using Ondravel.Engine.Logging;

/// <summary>
/// Stand-in for the shared singleton base until the foundation's lands: one registered live instance per type,
/// made on first request as the only component of a new entity named after the type.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>, new()
{
    private static T? s_instance;

    /// <summary>The registered instance, made on first use.</summary>
    public static T Instance
    {
        get
        {
            if (!s_instance.IsAlive())
            {
                s_instance = null;
                T created = new Entity(typeof(T).Name).AddComponent<T>();
                s_instance = created;
            }
            return s_instance;
        }
    }

    /// <summary>The registered instance or null; never creates one.</summary>
    public static T? PickInstance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>Whether a live instance is registered; never creates one.</summary>
    public static bool TryInstance => s_instance.IsAlive();

    protected override void Awake()
    {
        if (s_instance.IsAlive() && !ReferenceEquals(s_instance, this))
        {
            Log.Error("duplicated singleton generation: " + typeof(T).Name);
            Entity.Destroy();
            return;
        }
        s_instance = (T)this;
        OnAwake();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance, this))
            return;
        s_instance = null;
        OnDestroyed();
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnDestroyed()
    {
    }
}
