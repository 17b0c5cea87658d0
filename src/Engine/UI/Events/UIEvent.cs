using Ondravel.Engine.Logging;

namespace Ondravel.Engine.UI;

/// <summary>
/// A list of callbacks without an argument, called in the order they were added (a button's click). A listener
/// that throws is logged and the others still run; listeners added or removed while it runs count from the next
/// call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new(2);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>; false when it was not there.</summary>
    public bool RemoveListener(Action listener)
    {
        int at = _listeners.LastIndexOf(listener);
        if (at < 0)
            return false;
        _listeners.RemoveAt(at);
        return true;
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0)
            return;
        List<Action> copy = PooledList<Action>.Rent();
        copy.AddRange(_listeners);
        foreach (Action listener in copy)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error("An interface event listener failed: " + e);
            }
        }
        PooledList<Action>.Return(copy);
    }
}
