namespace Ondravel.Engine;

/// <summary>
/// One frame list (updates, late updates, ...). Removal leaves a hole that is closed after the walk, so removing
/// during a walk is safe and the order of the rest never changes.
/// </summary>
internal sealed class ComponentList
{
    private readonly int _kind;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public ComponentList(int kind) => _kind = kind;

    public int Count => _count;

    public int LiveCount => _count - _holes;

    public Component? this[int index] => _items[index];

    /// <summary>Room for <paramref name="count"/> components in all.</summary>
    public void Reserve(int count)
    {
        if (_items.Length < count)
            Array.Resize(ref _items, count);
    }

    public void Add(Component component)
    {
        if (component.Slots[_kind] >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = component;
        component.Slots[_kind] = _count;
        _count++;
    }

    public void Remove(Component component)
    {
        int slot = component.Slots[_kind];
        if (slot < 0)
            return;
        _items[slot] = null;
        component.Slots[_kind] = -1;
        _holes++;
    }

    /// <summary>Closes the holes; only between walks.</summary>
    public void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Component? c = _items[read];
            if (c is null)
                continue;
            _items[write] = c;
            c.Slots[_kind] = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
