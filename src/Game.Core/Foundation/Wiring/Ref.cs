/// <summary>A variable reached through a getter and a setter, so settings can be bound by name to fields elsewhere.</summary>
public sealed class Ref<T>
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;

    public Ref(Func<T> getter, Action<T> setter)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    /// <summary>Reads and writes through the getter and setter every time; nothing is cached.</summary>
    public T Value
    {
        get => getter();
        set => setter(value);
    }
}
