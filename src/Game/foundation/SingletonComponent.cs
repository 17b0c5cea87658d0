using Ondravel.Engine;

/// <summary>
/// Placeholder of the shared singleton base until the runtime foundation's own lands: one live instance per
/// type, made on first use as the only component of a new entity named after the type; a second instance
/// destroys itself. Subclasses load their tables in <see cref="OnAwake"/>.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>, new()
{
    private static T? s_instance;

    /// <summary>The live instance, made on first use; never none.</summary>
    public static T Instance
    {
        get
        {
            if (!s_instance.IsAlive())
                Entity.Create<T>(typeof(T).Name);
            return s_instance!;
        }
    }

    /// <summary>The live instance, or none; never makes one.</summary>
    public static T? PickInstance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>Whether a live instance exists; never makes one.</summary>
    public static bool TryInstance => s_instance.IsAlive();

    protected override void Awake()
    {
        if (s_instance.IsAlive() && !ReferenceEquals(s_instance, this))
        {
            Entity.Destroy();
            return;
        }
        s_instance = (T)this;
        OnAwake();
    }

    /// <summary>Runs once, when this object has become the instance.</summary>
    protected virtual void OnAwake()
    {
    }
}
