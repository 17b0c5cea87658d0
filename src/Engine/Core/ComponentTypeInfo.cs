using System.Reflection;

namespace Ondravel.Engine;

/// <summary>
/// Which per-frame callbacks a component type overrides, found once per type, so the frame lists hold only
/// components that do something there.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasEndOfFrame = Overrides(type, "OnEndOfFrame");
        HasParticleCollision = Overrides(type, "OnParticleCollision", typeof(Entity));
        ListenerBits = ListenerBitsOf?.Invoke(type) ?? -1;
    }

    /// <summary>
    /// Set by the area above the core that keeps its callbacks in <see cref="ListenerBits"/>: works them out as the
    /// type is first met (as a component is made, at a load or a pool's warming), not at its first contact in the
    /// middle of a physics step, where the reflection would allocate.
    /// </summary>
    public static Func<Type, int>? ListenerBitsOf { get; set; }

    public bool HasFixedUpdate { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasEndOfFrame { get; }

    /// <summary>Whether the type overrides OnParticleCollision, so particle hits skip components that would ignore them.</summary>
    public bool HasParticleCollision { get; }

    /// <summary>
    /// Which callbacks of an area above the core the type has (physics keeps its contact callbacks here), worked out
    /// as the type is met (see <see cref="ListenerBitsOf"/>) or the first time that area asks; -1 until then. The core only holds the bits.
    /// </summary>
    public int ListenerBits { get; set; } = -1;

    public static ComponentTypeInfo Get(Type type)
    {
        if (!s_cache.TryGetValue(type, out ComponentTypeInfo? info))
        {
            info = new ComponentTypeInfo(type);
            s_cache[type] = info;
        }
        return info;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            MethodInfo? method = t.GetMethod(name, Flags, parameters);
            // A method that merely hides the engine's one (declared "new") is not called by the engine either.
            if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component))
                return true;
        }
        return false;
    }
}
