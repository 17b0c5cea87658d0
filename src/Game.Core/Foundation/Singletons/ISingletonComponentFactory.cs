using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Singletons;

/// <summary>Makes the entity that carries a singleton component and returns that component.</summary>
public interface ISingletonComponentFactory
{
    T Create<T>() where T : Component, new();
}
