namespace Ondravel.Engine;

/// <summary>
/// The children of a transform, or the roots of a scene, in sibling order. Each transform knows its slot, so taking
/// one out is constant time: it leaves a hole, and the holes are closed up in one pass the next time a place is
/// read by number (so destroying a whole scene, front to back, stays linear). Walking it skips the holes and
/// allocates nothing.
/// </summary>
internal sealed class TransformList
{
    private Transform?[] _slots;
    private int _used;
    private int _holes;

    public TransformList(int capacity = 4) => _slots = new Transform?[Math.Max(1, capacity)];

    public int Count => _used - _holes;

    public Transform this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)_used)
                throw new ArgumentOutOfRangeException(nameof(index), index, "The list holds " + _used + " transforms.");
            return _slots[index]!;
        }
    }

    /// <summary>Room for <paramref name="count"/> transforms beyond those listed now.</summary>
    public void Reserve(int count)
    {
        if (_slots.Length < _used + count)
            Array.Resize(ref _slots, _used + count);
    }

    /// <summary>
    /// Room for <paramref name="live"/> transforms listed at once however they come and go: a full list closes its
    /// holes, rather than growing, while more than half its slots are holes.
    /// </summary>
    public void ReserveLive(int live)
    {
        int size = 2 * live + 1;
        if (_slots.Length < size)
            Array.Resize(ref _slots, size);
    }

    public void Add(Transform transform)
    {
        if (_used == _slots.Length)
        {
            // Full of holes: closing them makes the room.
            if (_holes > _used / 2)
                Compact();
            else
                Array.Resize(ref _slots, _slots.Length * 2);
        }
        transform.SiblingSlot = _used;
        _slots[_used++] = transform;
    }

    public void Insert(int index, Transform transform)
    {
        Compact();
        index = Math.Clamp(index, 0, _used);
        if (_used == _slots.Length)
            Array.Resize(ref _slots, _slots.Length * 2);
        Array.Copy(_slots, index, _slots, index + 1, _used - index);
        _slots[index] = transform;
        _used++;
        for (int i = index; i < _used; i++)
            _slots[i]!.SiblingSlot = i;
    }

    /// <summary>Takes <paramref name="transform"/> out in constant time; false when it is not in this list.</summary>
    public bool Remove(Transform transform)
    {
        int slot = transform.SiblingSlot;
        if ((uint)slot >= (uint)_used || !ReferenceEquals(_slots[slot], transform))
            return false;
        _slots[slot] = null;
        transform.SiblingSlot = -1;
        if (slot == _used - 1)
        {
            _used--;
            // Holes at the end go with it.
            while (_used > 0 && _slots[_used - 1] is null)
            {
                _used--;
                _holes--;
            }
        }
        else
        {
            _holes++;
        }
        if (_used == 0)
            _holes = 0;
        return true;
    }

    public int IndexOf(Transform transform)
    {
        Compact();
        int slot = transform.SiblingSlot;
        return (uint)slot < (uint)_used && ReferenceEquals(_slots[slot], transform) ? slot : -1;
    }

    public void Clear()
    {
        for (int i = 0; i < _used; i++)
        {
            if (_slots[i] is { } t)
                t.SiblingSlot = -1;
        }
        Array.Clear(_slots, 0, _used);
        _used = 0;
        _holes = 0;
    }

    /// <summary>Adds the transforms, in order, to <paramref name="into"/>.</summary>
    public void CopyTo(List<Transform> into)
    {
        for (int i = 0; i < _used; i++)
        {
            if (_slots[i] is { } t)
                into.Add(t);
        }
    }

    public Enumerator GetEnumerator() => new(this);

    private void Compact()
    {
        if (_holes == 0)
            return;
        int to = 0;
        for (int i = 0; i < _used; i++)
        {
            Transform? t = _slots[i];
            if (t is null)
                continue;
            t.SiblingSlot = to;
            _slots[to++] = t;
        }
        Array.Clear(_slots, to, _used - to);
        _used = to;
        _holes = 0;
    }

    /// <summary>Walks the slots as they are at each step, skipping holes; what is added during the walk is walked too.</summary>
    public struct Enumerator
    {
        private readonly TransformList _list;
        private int _index;

        internal Enumerator(TransformList list)
        {
            _list = list;
            _index = -1;
            Current = null!;
        }

        public Transform Current { get; private set; }

        public bool MoveNext()
        {
            while (++_index < _list._used)
            {
                if (_list._slots[_index] is { } t)
                {
                    Current = t;
                    return true;
                }
            }
            return false;
        }
    }
}
