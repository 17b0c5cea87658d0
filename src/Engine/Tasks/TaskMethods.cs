using System.Collections;
using System.Reflection;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>
/// Finds a component's task methods by name (for tasks started and stopped by name), once per type and name, and
/// makes each a direct call: starting by name then costs a dictionary look-up and the call, no reflection.
/// </summary>
internal static class TaskMethods
{
    private static readonly Dictionary<(Type, string), Func<Component, object?, IEnumerator?>?> s_cache = new();

    public static IEnumerator? Create(Component host, string name, object? argument)
    {
        Type type = host.GetType();
        if (!s_cache.TryGetValue((type, name), out Func<Component, object?, IEnumerator?>? call))
        {
            MethodInfo? method = Find(type, name);
            call = method is null ? null : CallOf(type, method);
            s_cache[(type, name)] = call;
        }
        if (call is null)
        {
            Log.Error("Task \"" + name + "\" was not started: " + type.Name + " has no method of that name returning IEnumerator.");
            return null;
        }
        try
        {
            return call(host, argument);
        }
        catch (Exception e) when (e is not ArgumentException)
        {
            host.Report(e, name);
            return null;
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    return m;
            }
        }
        return null;
    }

    /// <summary>A direct call of <paramref name="method"/> on a component of <paramref name="type"/>, made once.</summary>
    private static Func<Component, object?, IEnumerator?> CallOf(Type type, MethodInfo method)
    {
        ParameterInfo[] parameters = method.GetParameters();
        Type declaring = method.DeclaringType!;
        MethodInfo maker = parameters.Length == 0
            ? typeof(TaskMethods).GetMethod(nameof(WithoutArgument), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(declaring, method.ReturnType)
            : typeof(TaskMethods).GetMethod(nameof(WithArgument), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(declaring, parameters[0].ParameterType, method.ReturnType);
        return (Func<Component, object?, IEnumerator?>)maker.Invoke(null, [method])!;
    }

    private static Func<Component, object?, IEnumerator?> WithoutArgument<T, TResult>(MethodInfo method) where TResult : IEnumerator
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        return (host, _) => call((T)(object)host);
    }

    private static Func<Component, object?, IEnumerator?> WithArgument<T, TArgument, TResult>(MethodInfo method) where TResult : IEnumerator
    {
        var call = method.CreateDelegate<Func<T, TArgument, TResult>>();
        // Null stands for the parameter's default; an argument of another type is the caller's fault.
        return (host, argument) => call((T)(object)host, argument switch
        {
            null => default!,
            TArgument typed => typed,
            _ => throw new ArgumentException("Task \"" + method.Name + "\" takes a " + typeof(TArgument).Name + ", not a " + argument.GetType().Name + ".", nameof(argument)),
        });
    }
}
