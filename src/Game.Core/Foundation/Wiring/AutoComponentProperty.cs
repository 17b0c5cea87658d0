using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Wiring;

/// <summary>
/// A component of an entity looked up on first use and remembered, also when the lookup found none: a component
/// added to the entity later is not seen.
/// </summary>
public sealed class AutoComponentProperty<T> where T : class
{
    private readonly Entity _entity;
    private T? _component;
    private bool _loaded;

    public AutoComponentProperty(Entity entity) => _entity = entity ?? throw new ArgumentNullException(nameof(entity));

    public T? Component
    {
        get
        {
            if (!_loaded)
            {
                _component = _entity.GetComponent<T>();
                _loaded = true;
            }
            return _component;
        }
    }
}
