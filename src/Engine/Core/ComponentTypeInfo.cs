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
        ContactCallbacks =
            (Overrides(type, "OnCollisionEnter", typeof(Collision)) ? ContactCallbacks.CollisionEnter : 0)
            | (Overrides(type, "OnCollisionStay", typeof(Collision)) ? ContactCallbacks.CollisionStay : 0)
            | (Overrides(type, "OnCollisionExit", typeof(Collision)) ? ContactCallbacks.CollisionExit : 0)
            | (Overrides(type, "OnTriggerEnter", typeof(ColliderBase)) ? ContactCallbacks.TriggerEnter : 0)
            | (Overrides(type, "OnTriggerStay", typeof(ColliderBase)) ? ContactCallbacks.TriggerStay : 0)
            | (Overrides(type, "OnTriggerExit", typeof(ColliderBase)) ? ContactCallbacks.TriggerExit : 0)
            | (Overrides(type, "OnParticleCollision", typeof(Entity)) ? ContactCallbacks.ParticleCollision : 0);
        HasRenderImage = Overrides(type, "OnRenderImage", typeof(Rendering.RenderTexture), typeof(Rendering.RenderTexture));
    }

    public bool HasFixedUpdate { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasEndOfFrame { get; }

    /// <summary>The contact callbacks the type overrides, so physics skips entities that would ignore a contact.</summary>
    public ContactCallbacks ContactCallbacks { get; }

    public bool HasRenderImage { get; }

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
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            MethodInfo? method = t.GetMethod(name, flags, parameters);
            // A method that merely hides the engine's one (declared "new") is not called by the engine either.
            if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component))
                return true;
        }
        return false;
    }
}
