/*
 * Keeps callbacks that take one argument and calls them, in the order they were added, with the
 * value given to Invoke. Invoke walks a pooled copy of the list, so a callback may add or remove
 * listeners without breaking the loop.
 */
using Ondravel.Engine.Logging;

namespace Ondravel.Engine.UI;

/// <summary>A list of callbacks taking one argument (a toggle's new state, a slider's value); see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new(2);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public bool RemoveListener(Action<T> listener)
    {
        // Delegates compare by target and method, so a null or unknown listener gives -1 and the
        // list stays as it was.
        int at = _listeners.LastIndexOf(listener);
        if (at < 0)
            return false;
        _listeners.RemoveAt(at);
        return true;
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
            return;
        List<Action<T>> copy = PooledList<Action<T>>.Rent();
        copy.AddRange(_listeners);
        foreach (Action<T> listener in copy)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Error("An interface event listener failed: " + e);
            }
        }
        PooledList<Action<T>>.Return(copy);
    }
}
