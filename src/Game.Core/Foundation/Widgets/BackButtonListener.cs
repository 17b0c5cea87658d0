using System.Buffers;
using Ondravel.Engine;

/// <summary>
/// Turns each press of the back key into calls of the registered handlers, newest first, until one takes the key
/// (returns true). The fallback handlers run only when no normal handler took it; when none does, the press has
/// no effect. The chains are taken as they stand when the key goes down: a handler that registers or removes
/// handlers changes the next press. Kept across scene loads.
/// </summary>
public sealed class BackButtonListener : SingletonComponent<BackButtonListener>
{
    static BackButtonListener() => EngineState.Resetting += static () => IsBackKeyDown = null!;

    private static readonly Func<bool> s_engineBackKey = static () => Input.BackPressed;
    private static Func<bool> s_isBackKeyDown = s_engineBackKey;

    private readonly List<BackButtonHandler> _handlers = new();
    private readonly List<BackButtonHandler> _fallbackHandlers = new();

    /// <summary>True when the handler took the key and the chain stops.</summary>
    public delegate bool BackButtonHandler();

    /// <summary>
    /// Whether the back key went down in this frame: the engine's input (Escape on the desktop) unless a test sets
    /// its own. Setting null restores the engine's input.
    /// </summary>
    public static Func<bool> IsBackKeyDown
    {
        get => s_isBackKeyDown;
        set => s_isBackKeyDown = value ?? s_engineBackKey;
    }

    /// <summary>The normal handlers in registration order.</summary>
    public IReadOnlyList<BackButtonHandler> Handlers => _handlers;

    /// <summary>The fallback handlers in registration order.</summary>
    public IReadOnlyList<BackButtonHandler> FallbackHandlers => _fallbackHandlers;

    public void Add(BackButtonHandler handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>Takes out the most recently added equal handler (same owner and method), if any.</summary>
    public void Remove(BackButtonHandler handler) => RemoveLast(_handlers, handler);

    public void AddFallback(BackButtonHandler handler) =>
        _fallbackHandlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void RemoveFallback(BackButtonHandler handler) => RemoveLast(_fallbackHandlers, handler);

    protected override void OnAwake() => SceneManager.KeepAcrossLoads(Entity);

    protected override void Update()
    {
        if (!s_isBackKeyDown())
            return;
        if (!RunNewestFirst(_handlers))
            RunNewestFirst(_fallbackHandlers);
    }

    private static bool RunNewestFirst(List<BackButtonHandler> chain)
    {
        int count = chain.Count;
        if (count == 0)
            return false;
        BackButtonHandler[] snapshot = ArrayPool<BackButtonHandler>.Shared.Rent(count);
        chain.CopyTo(snapshot);
        try
        {
            for (int i = count - 1; i >= 0; i--)
            {
                if (snapshot[i]())
                    return true;
            }
            return false;
        }
        finally
        {
            ArrayPool<BackButtonHandler>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private static void RemoveLast(List<BackButtonHandler> chain, BackButtonHandler handler)
    {
        if (handler is null)
            return;
        int index = chain.LastIndexOf(handler);
        if (index >= 0)
            chain.RemoveAt(index);
    }
}
