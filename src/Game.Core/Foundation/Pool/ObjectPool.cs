using System.Globalization;
using Ondravel.Engine.Logging;

/// <summary>
/// A ring of reusable elements. The handed-out elements occupy, in ring order, the positions from the oldest
/// (acquiredPointer) up to just before the next free one (availablePointer); each knows its position through
/// <see cref="IPoolObjectData.PoolIndex"/>. A full pool grows (doubling or by one) with a warning instead of failing.
/// </summary>
public sealed class ObjectPool<T> where T : class, IPoolObjectData, IPoolObject
{
    public const int AvailableObject = -1;

    private readonly string tag;
    private readonly Func<int, T> objectCreator;
    private readonly bool increaseDouble;
    private T[] array;
    private Queue<int>? releaseQueue;
    private int availablePointer;
    private int acquiredPointer;
    private int acquiredCount;

    private ObjectPool(Func<int, T> objectCreator, int size, string tag, bool increaseDouble)
    {
        this.objectCreator = objectCreator;
        this.tag = tag ?? "";
        this.increaseDouble = increaseDouble;
        array = new T[size];
        for (int i = 0; i < size; i++)
            array[i] = objectCreator(AvailableObject);
    }

    /// <summary>The number of elements, handed out or not.</summary>
    public int Capacity => array.Length;

    /// <summary>The number of elements handed out.</summary>
    public int AcquiredCount => acquiredCount;

    /// <summary>Position of the oldest handed-out element (tests check the ring).</summary>
    internal int AcquiredPointer => acquiredPointer;

    /// <summary>Position of the next element to hand out.</summary>
    internal int AvailablePointer => availablePointer;

    public static ObjectPool<T> Create(Func<int, T> objectCreator, int size, string tag, bool increaseDouble)
    {
        ArgumentNullException.ThrowIfNull(objectCreator);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        return new ObjectPool<T>(objectCreator, size, tag, increaseDouble);
    }

    public bool IsAvailable() => true;

    public T Acquire()
    {
        if (acquiredCount == array.Length)
        {
            int before = array.Length;
            // An empty pool that doubles would stay empty; it grows by one instead.
            IncreasePool(increaseDouble && before > 0 ? before : 1);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0} object pool: Full! Try to increase the size. csize={1}, nsize={2}", tag, before, array.Length));
        }
        T element = array[availablePointer];
        element.PoolIndex = availablePointer;
        element.OnAcquire();
        availablePointer = (availablePointer + 1) % array.Length;
        acquiredCount++;
        return element;
    }

    /// <summary>Gives an element back. Null does nothing; an element this pool has not handed out is refused.</summary>
    public void Release(T? element)
    {
        if (element is null)
            return;
        int position = element.PoolIndex;
        if (position < 0 || position >= array.Length || !ReferenceEquals(array[position], element))
        {
            // Releasing twice would otherwise hand the oldest element out a second time.
            Log.Warning(tag + " object pool: released an element that is not handed out; ignored.");
            return;
        }
        element.Release();
        T oldest = array[acquiredPointer];
        array[acquiredPointer] = element;
        array[position] = oldest;
        oldest.PoolIndex = position;
        element.PoolIndex = AvailableObject;
        acquiredCount--;
        acquiredPointer = (acquiredPointer + 1) % array.Length;
    }

    /// <summary>
    /// Adds <paramref name="count"/> new elements. When the handed-out run wraps past the old end, its part up to the
    /// old end moves up behind the new elements, so the run stays in order and the new ones are handed out next.
    /// </summary>
    public void IncreasePool(int count)
    {
        if (count <= 0)
            return;
        int oldLength = array.Length;
        var grown = new T[oldLength + count];
        bool wraps = acquiredCount > 0 && acquiredPointer >= availablePointer;
        int split = wraps ? acquiredPointer : oldLength;
        Array.Copy(array, 0, grown, 0, split);
        for (int i = 0; i < count; i++)
            grown[split + i] = objectCreator(AvailableObject);
        for (int i = split; i < oldLength; i++)
        {
            T moved = array[i];
            grown[i + count] = moved;
            moved.PoolIndex = i + count;
        }
        array = grown;
        if (wraps)
            acquiredPointer += count;
    }

    /// <summary>Calls <paramref name="perform"/> on every element in position order, handed out or not.</summary>
    public void Iterate(Action<T> perform)
    {
        foreach (T element in array)
            perform(element);
    }

    /// <summary>
    /// Visits the handed-out elements oldest first and then gives back every one for which
    /// <paramref name="perform"/> returned true, in the order visited.
    /// </summary>
    public void IterateAcquiredAndRelease(Func<T, bool> perform)
    {
        if (acquiredCount == 0)
            return;
        releaseQueue ??= new Queue<int>(array.Length);
        releaseQueue.Clear();
        for (int k = 0; k < acquiredCount; k++)
        {
            int position = (acquiredPointer + k) % array.Length;
            if (perform(array[position]))
                releaseQueue.Enqueue(position);
        }
        // Each release swaps the oldest element into the freed place; positions still ahead in the queue are
        // later in ring order, so they still hold the elements that were queued.
        while (releaseQueue.Count > 0)
            Release(array[releaseQueue.Dequeue()]);
    }
}
