using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Foundation.Singletons;

/// <summary>
/// Finds the factory of a singleton type by convention and lets it make the instance. A factory is a type in no
/// namespace named after the singleton type (or one of its base types, most derived first) followed by "Factory",
/// declared in the same assembly as that type. No state, no cache: a new factory object for every creation.
/// </summary>
public static class SingletonComponentCreator
{
    public static T Create<T>() where T : Component, new()
    {
        Type? factoryType = FindFactory(typeof(T));
        ISingletonComponentFactory factory = factoryType is null
            ? new DefaultSingletonComponentFactory()
            : MakeFactory(factoryType, typeof(T));
        return factory.Create<T>();
    }

    /// <summary>The factory type for <paramref name="singletonType"/> or one of its bases, or null.</summary>
    public static Type? FindFactory(Type singletonType)
    {
        for (Type? type = singletonType; type is not null; type = type.BaseType)
        {
            Type? found = TypeRegistry.Find(GetFriendlyTypeName(type) + "Factory", type.Assembly);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The simple name without namespace, cut before the generic-arity mark ("Manager`1" gives "Manager").</summary>
    public static string GetFriendlyTypeName(Type type)
    {
        string name = type.Name;
        int mark = name.Length > 1 ? name.IndexOf('`', 1) : -1;
        return mark > 0 ? name[..mark] : name;
    }

    private static ISingletonComponentFactory MakeFactory(Type factoryType, Type singletonType)
    {
        if (typeof(ISingletonComponentFactory).IsAssignableFrom(factoryType) && !factoryType.IsAbstract
            && factoryType.GetConstructor(Type.EmptyTypes) is not null)
            return (ISingletonComponentFactory)Activator.CreateInstance(factoryType)!;
        // A misnamed helper must not stop the service from existing; the log says what to fix.
        Log.Error(factoryType.FullName + " is named as the factory of " + singletonType.Name
            + " but is not a concrete ISingletonComponentFactory with a parameterless constructor; the default factory makes it.");
        return new DefaultSingletonComponentFactory();
    }
}
