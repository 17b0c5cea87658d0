using System.Buffers;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Messages;

/// <summary>
/// The message bus between screens: listeners under a text key are called at once, in the order they were added,
/// with whatever the sender passes. Nothing is stored: a listener added after a send never sees it. Listeners add
/// themselves through <see cref="SingletonComponent{T}.Instance"/> and take themselves off through
/// <see cref="SingletonComponent{T}.PickInstance"/>, so clean-up never makes the bus again. Kept across scene loads.
/// </summary>
public sealed class UIMessageManager : SingletonComponent<UIMessageManager>
{
    private readonly Dictionary<string, List<Action<object?>>> _listeners = new(StringComparer.Ordinal);

    /// <summary>Appends a listener; one added twice is called twice.</summary>
    public void AddListener(string messageKey, Action<object?> listener)
    {
        ArgumentNullException.ThrowIfNull(messageKey);
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.TryGetValue(messageKey, out List<Action<object?>>? list))
            _listeners[messageKey] = list = new List<Action<object?>>(2);
        list.Add(listener);
    }

    /// <summary>Takes out the most recently added listener equal to this one (same owner and method), if any.</summary>
    public void RemoveListener(string messageKey, Action<object?> listener)
    {
        if (messageKey is null || listener is null || !_listeners.TryGetValue(messageKey, out List<Action<object?>>? list))
            return;
        int index = list.LastIndexOf(listener);
        if (index >= 0)
            list.RemoveAt(index);
    }

    /// <summary>Whether a send of the key would reach anybody now.</summary>
    public bool HasListeners(string messageKey) =>
        messageKey is not null && _listeners.TryGetValue(messageKey, out List<Action<object?>>? list) && list.Count > 0;

    /// <summary>
    /// Calls every listener of the key with <paramref name="msg"/>, as the list stood when the send began: listeners
    /// added or removed meanwhile count from the next send. A listener that throws stops the rest and reaches the
    /// sender.
    /// </summary>
    public void Send(string messageKey, object? msg = null)
    {
        if (messageKey is null || !_listeners.TryGetValue(messageKey, out List<Action<object?>>? list) || list.Count == 0)
            return;
        int count = list.Count;
        Action<object?>[] snapshot = ArrayPool<Action<object?>>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
                snapshot[i](msg);
        }
        finally
        {
            ArrayPool<Action<object?>>.Shared.Return(snapshot, clearArray: true);
        }
    }

    protected override void OnAwake() => SceneManager.KeepAcrossLoads(Entity);
}
