using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Tweens;

/// <summary>
/// Tween objects made ahead, up to a capacity. Going past the capacity never refuses a tween (a bar that does not
/// move is worse than a few bytes): the capacity doubles and a warning says so, since it means the setting is low.
/// </summary>
internal sealed class TweenPool<T> where T : TweenCore
{
    private readonly Stack<T> _free;
    private readonly Func<T> _make;
    private readonly string _what;

    internal TweenPool(int capacity, Func<T> make, string what)
    {
        _make = make;
        _what = what;
        _free = new Stack<T>(Math.Max(capacity, 1));
        Reserve(capacity);
    }

    internal int Capacity { get; private set; }

    /// <summary>How many objects exist, in the pool or in use.</summary>
    internal int Made { get; private set; }

    internal int FreeCount => _free.Count;

    /// <summary>Sets the capacity and makes objects up to it; a lower capacity keeps what exists.</summary>
    internal void Reserve(int capacity)
    {
        Capacity = Math.Max(0, capacity);
        while (Made < Capacity)
        {
            _free.Push(_make());
            Made++;
        }
    }

    internal T Rent()
    {
        if (_free.TryPop(out T? item))
            return item;
        if (Made >= Capacity)
        {
            int raised = Math.Max(Capacity * 2, Made + 1);
            Log.Warning("Tweens: more than " + Capacity + " " + _what + " at once; capacity raised to " + raised);
            Reserve(raised);
            return _free.Pop();
        }
        Made++;
        return _make();
    }

    internal void Return(T item) => _free.Push(item);
}
