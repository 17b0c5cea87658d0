using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Foundation.Singletons;

/// <summary>
/// Base of the game's services: at most one registered instance of <typeparamref name="T"/> at a time, reached
/// through <see cref="Instance"/>, which makes it on first use with the factory named after the type (see
/// <see cref="SingletonComponentCreator"/>). An instance registers itself when it awakes; a second one that awakes
/// while the first is alive logs the duplicate and destroys its whole entity. Subclasses set up in
/// <see cref="OnAwake"/> and clean up in <see cref="OnDestroyed"/>; a service that must outlive scene changes keeps
/// its own entity across loads in its OnAwake.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    private static T? s_instance;

    static SingletonComponent()
    {
        // An engine reset drops every entity without callbacks, so the slot would keep a dead instance.
        EngineState.Resetting += static () => s_instance = null;
    }

    protected SingletonComponent()
    {
        if (this is not T)
            throw new InvalidOperationException(GetType().Name + " must derive from SingletonComponent<" + GetType().Name + ">, not <" + typeof(T).Name + ">.");
    }

    /// <summary>
    /// The registered instance, made through the type's factory when there is none (or it was destroyed). The only
    /// member that creates: removal and shutdown paths use <see cref="PickInstance"/> or <see cref="TryInstance"/>.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (!s_instance.IsAlive())
                s_instance = SingletonComponentCreator.Create<T>();
            return s_instance;
        }
    }

    /// <summary>The registered instance, or null when there is none; never creates.</summary>
    public static T? PickInstance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>Whether a live instance is registered; never creates.</summary>
    public static bool TryInstance => s_instance.IsAlive();

    protected sealed override void Awake()
    {
        var self = (T)this;
        // An instance handed out by Instance before it awoke (made while a scene was being built) is already ours.
        if (s_instance.IsAlive() && !ReferenceEquals(s_instance, self))
        {
            Log.Error("duplicated singleton generation: " + GetType().Name);
            Entity.Destroy();
            return;
        }
        s_instance = self;
        OnAwake();
    }

    protected sealed override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance, this))
            return;
        s_instance = null;
        OnDestroyed();
    }

    /// <summary>Set-up of the subclass; runs once, right after this component became the registered instance.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Clean-up of the subclass; runs when the registered instance is destroyed (never for a duplicate).</summary>
    protected virtual void OnDestroyed()
    {
    }
}
