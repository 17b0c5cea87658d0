using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Singletons;

/// <summary>Makes a bare entity named after the type, carrying exactly one component of it.</summary>
public class DefaultSingletonComponentFactory : ISingletonComponentFactory
{
    public T Create<T>() where T : Component, new() => Entity.Create<T>(typeof(T).Name);
}
