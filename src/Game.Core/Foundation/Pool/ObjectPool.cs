using System.Globalization;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Foundation.Pool;

/// <summary>
/// A ring of reusable elements. The handed-out elements occupy, in ring order, the positions from the oldest
/// (acquiredPointer) up to just before the next free one (availablePointer); each knows its position through
/// <see cref="IPoolObjectData.PoolIndex"/>. A full pool grows (doubling or by one) with a warning instead of failing.
/// </summary>
public sealed class ObjectPool<T> where T : class, IPoolObjectData, IPoolObject
{
    public const int AvailableObject = -1;

    private readonly string _tag;
    private readonly Func<int, T> _objectCreator;
    private readonly bool _increaseDouble;
    private T[] _array;
    private Queue<int>? _releaseQueue;
    private int _availablePointer;
    private int _acquiredPointer;
    private int _acquiredCount;

    private ObjectPool(Func<int, T> objectCreator, int size, string tag, bool increaseDouble)
    {
        _objectCreator = objectCreator;
        _tag = tag ?? "";
        _increaseDouble = increaseDouble;
        _array = new T[size];
        for (int i = 0; i < size; i++)
            _array[i] = objectCreator(AvailableObject);
    }

    /// <summary>The number of elements, handed out or not.</summary>
    public int Capacity => _array.Length;

    /// <summary>The number of elements handed out.</summary>
    public int AcquiredCount => _acquiredCount;

    /// <summary>Position of the oldest handed-out element (tests check the ring).</summary>
    internal int AcquiredPointer => _acquiredPointer;

    /// <summary>Position of the next element to hand out.</summary>
    internal int AvailablePointer => _availablePointer;

    public static ObjectPool<T> Create(Func<int, T> objectCreator, int size, string tag, bool increaseDouble)
    {
        ArgumentNullException.ThrowIfNull(objectCreator);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        return new ObjectPool<T>(objectCreator, size, tag, increaseDouble);
    }

    public bool IsAvailable() => true;

    public T Acquire()
    {
        if (_acquiredCount == _array.Length)
        {
            int before = _array.Length;
            // An empty pool that doubles would stay empty; it grows by one instead.
            IncreasePool(_increaseDouble && before > 0 ? before : 1);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0} object pool: Full! Try to increase the size. csize={1}, nsize={2}", _tag, before, _array.Length));
        }
        T element = _array[_availablePointer];
        element.PoolIndex = _availablePointer;
        element.OnAcquire();
        _availablePointer = (_availablePointer + 1) % _array.Length;
        _acquiredCount++;
        return element;
    }

    /// <summary>Gives an element back. Null does nothing; an element this pool has not handed out is refused.</summary>
    public void Release(T? element)
    {
        if (element is null)
            return;
        int position = element.PoolIndex;
        if (position < 0 || position >= _array.Length || !ReferenceEquals(_array[position], element))
        {
            // Releasing twice would otherwise hand the oldest element out a second time.
            Log.Warning(_tag + " object pool: released an element that is not handed out; ignored.");
            return;
        }
        element.Release();
        T oldest = _array[_acquiredPointer];
        _array[_acquiredPointer] = element;
        _array[position] = oldest;
        oldest.PoolIndex = position;
        element.PoolIndex = AvailableObject;
        _acquiredCount--;
        _acquiredPointer = (_acquiredPointer + 1) % _array.Length;
    }

    /// <summary>
    /// Adds <paramref name="count"/> new elements. When the handed-out run wraps past the old end, its part up to the
    /// old end moves up behind the new elements, so the run stays in order and the new ones are handed out next.
    /// </summary>
    public void IncreasePool(int count)
    {
        if (count <= 0)
            return;
        int oldLength = _array.Length;
        var grown = new T[oldLength + count];
        bool wraps = _acquiredCount > 0 && _acquiredPointer >= _availablePointer;
        int split = wraps ? _acquiredPointer : oldLength;
        Array.Copy(_array, 0, grown, 0, split);
        for (int i = 0; i < count; i++)
            grown[split + i] = _objectCreator(AvailableObject);
        for (int i = split; i < oldLength; i++)
        {
            T moved = _array[i];
            grown[i + count] = moved;
            moved.PoolIndex = i + count;
        }
        _array = grown;
        if (wraps)
            _acquiredPointer += count;
    }

    /// <summary>Calls <paramref name="perform"/> on every element in position order, handed out or not.</summary>
    public void Iterate(Action<T> perform)
    {
        foreach (T element in _array)
            perform(element);
    }

    /// <summary>
    /// Visits the handed-out elements oldest first and then gives back every one for which
    /// <paramref name="perform"/> returned true, in the order visited.
    /// </summary>
    public void IterateAcquiredAndRelease(Func<T, bool> perform)
    {
        if (_acquiredCount == 0)
            return;
        _releaseQueue ??= new Queue<int>(_array.Length);
        _releaseQueue.Clear();
        for (int k = 0; k < _acquiredCount; k++)
        {
            int position = (_acquiredPointer + k) % _array.Length;
            if (perform(_array[position]))
                _releaseQueue.Enqueue(position);
        }
        // Each release swaps the oldest element into the freed place; positions still ahead in the queue are
        // later in ring order, so they still hold the elements that were queued.
        while (_releaseQueue.Count > 0)
            Release(_array[_releaseQueue.Dequeue()]);
    }
}
