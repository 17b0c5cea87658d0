using System.Reflection;

namespace Ondravel.Engine.Animation;

/// <summary>
/// The method an animation event names, per component type: an instance method (public or not, declared on the
/// type or a base) taking a text or nothing, returning nothing. Found once per type and name, then cached.
/// </summary>
internal static class AnimationEventMethods
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_cache = new();

    public static MethodInfo? Find(Type type, string name)
    {
        if (s_cache.TryGetValue((type, name), out MethodInfo? cached))
            return cached;
        MethodInfo? found = null;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Component) && found is null; t = t.BaseType)
        {
            // A method taking the text wins over one taking nothing.
            found = t.GetMethod(name, Flags, [typeof(string)]) ?? t.GetMethod(name, Flags, Type.EmptyTypes);
            if (found is not null && (found.ReturnType != typeof(void) || found.IsGenericMethodDefinition))
                found = null;
        }
        s_cache[(type, name)] = found;
        return found;
    }
}
