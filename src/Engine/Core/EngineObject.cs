namespace Ondravel.Engine;

/// <summary>
/// Base of entities and components: an identity and a liveness flag.
/// A destroyed object stays a valid C# object for as long as someone holds it, so a reference is never "null"
/// after a destroy. Test liveness with <see cref="EngineObjectExtensions.IsAlive"/> (<c>obj.IsAlive()</c>), which is
/// false for a null reference and for a destroyed object alike; never compare an engine object with null to ask
/// whether it is still there.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextInstanceId);

    /// <summary>Unique for the process; usable as a dictionary key.</summary>
    public int InstanceId { get; }

    /// <summary>True from the moment Destroy is called, also inside the object's own OnDisable and OnDestroy.</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>Destroys an entity (with its children and components) or a single component; null or dead is ignored.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case Entity entity:
                entity.Destroy();
                break;
            case Component component:
                component.Destroy();
                break;
        }
    }

    public override string ToString() => IsDestroyed ? Name + " (destroyed)" : Name;
}
