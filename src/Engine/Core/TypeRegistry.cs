using System.Reflection;

namespace Ondravel.Engine;

/// <summary>
/// Types by full name, for lookups by convention (a factory named after the type it makes). Names registered by
/// hand win; otherwise the given assembly is asked, or every loaded assembly when none is given.
/// </summary>
public static class TypeRegistry
{
    private static readonly Dictionary<string, Type> s_registered = new(StringComparer.Ordinal);

    public static void Register(Type type) => Register(type.FullName ?? type.Name, type);

    public static void Register(string fullName, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        s_registered[fullName] = type ?? throw new ArgumentNullException(nameof(type));
    }

    /// <summary>The type of exactly this full name (a type in no namespace has its bare name), or null.</summary>
    public static Type? Find(string fullName, Assembly? assembly = null)
    {
        if (string.IsNullOrEmpty(fullName))
            return null;
        if (s_registered.TryGetValue(fullName, out Type? type))
            return assembly is null || type.Assembly == assembly ? type : null;
        if (assembly is not null)
            return assembly.GetType(fullName, throwOnError: false);
        foreach (Assembly loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = loaded.GetType(fullName, throwOnError: false);
            if (type is not null)
                return type;
        }
        return null;
    }

    internal static void Reset() => s_registered.Clear();
}
