using System.Collections;
using System.Reflection;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>Finds a component's task methods by name (for tasks started and stopped by name), once per type and name.</summary>
internal static class TaskMethods
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_cache = new();

    public static IEnumerator? Create(Component host, string name, object? argument)
    {
        Type type = host.GetType();
        if (!s_cache.TryGetValue((type, name), out MethodInfo? method))
        {
            method = Find(type, name);
            s_cache[(type, name)] = method;
        }
        if (method is null)
        {
            Log.Error("Task \"" + name + "\" was not started: " + type.Name + " has no method of that name returning IEnumerator.");
            return null;
        }
        int parameters = method.GetParameters().Length;
        try
        {
            object?[]? args = parameters == 0 ? null : [argument];
            return (IEnumerator?)method.Invoke(host, args);
        }
        catch (TargetInvocationException e)
        {
            host.Report(e.InnerException ?? e, name);
            return null;
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    return m;
            }
        }
        return null;
    }
}
