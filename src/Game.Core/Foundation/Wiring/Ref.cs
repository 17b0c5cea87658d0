namespace Ondravel.Game.Core.Foundation.Wiring;

/// <summary>A variable reached through a getter and a setter, so settings can be bound by name to fields elsewhere.</summary>
public sealed class Ref<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    public Ref(Func<T> getter, Action<T> setter)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    /// <summary>Reads and writes through the getter and setter every time; nothing is cached.</summary>
    public T Value
    {
        get => _getter();
        set => _setter(value);
    }
}
