using System.Buffers;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// The one place that decides who gets the back key: each press goes to the thing in front first, and on down
/// until one takes the key (returns true). In front means drawn on top (<see cref="DrawOrder"/>): a store sheet
/// over a popup, a popup over its page, a dropdown's list over its page. The candidates are the registered
/// handlers (a <see cref="BackButton"/> counts at its entity's place on screen) and every
/// <see cref="IBackKeyTarget"/> on the canvases (screens that know nothing of the game). Handlers on no canvas at all
/// come first, newest first; those under a canvas that is not drawn come last. The fallback handlers run only when no normal handler took the key; when none
/// does, the press has no effect. The chains are taken as they stand when the key goes down: a handler that
/// registers or removes handlers changes the next press. Kept across scene loads.
/// </summary>
public sealed class BackButtonListener : SingletonComponent<BackButtonListener>
{
    static BackButtonListener() => EngineState.Resetting += static () => IsBackKeyDown = null!;

    private static readonly Func<bool> s_engineBackKey = static () => Input.BackPressed;
    private static Func<bool> s_isBackKeyDown = s_engineBackKey;

    private readonly List<BackButtonHandler> _handlers = new();
    private readonly List<BackButtonHandler> _fallbackHandlers = new();
    private readonly List<IBackKeyTarget> _screenTargets = new();
    private readonly List<Candidate> _candidates = new();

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
        if (!RunFrontFirst())
            RunNewestFirst(_fallbackHandlers);
    }

    /// <summary>The normal handlers and the screens' targets, front first, until one takes the key.</summary>
    private bool RunFrontFirst()
    {
        _candidates.Clear();
        for (int i = 0; i < _handlers.Count; i++)
        {
            BackButtonHandler handler = _handlers[i];
            Entity? owner = handler.Target is Component { IsDestroyed: false } component ? component.Entity : null;
            Entity? place = PlacedOwner(owner);
            _candidates.Add(new Candidate(handler, null, place, Group(owner, place), i));
        }
        DrawOrder.CollectBackKeyTargets(_screenTargets);
        for (int i = 0; i < _screenTargets.Count; i++)
        {
            IBackKeyTarget target = _screenTargets[i];
            if (target is Component component)
                _candidates.Add(new Candidate(null, target, component.Entity, OnScreen, _handlers.Count + i));
        }
        _screenTargets.Clear();
        // Few candidates: an insertion sort, front first, keeps equal places newest first.
        for (int i = 1; i < _candidates.Count; i++)
        {
            Candidate c = _candidates[i];
            int j = i - 1;
            while (j >= 0 && InFront(c, _candidates[j]))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = c;
        }
        try
        {
            for (int i = 0; i < _candidates.Count; i++)
            {
                Candidate c = _candidates[i];
                if (c.Handler is not null ? c.Handler() : c.Target!.OnBackKey())
                    return true;
            }
            return false;
        }
        finally
        {
            _candidates.Clear();
        }
    }

    private const int OffCanvas = 0, OnScreen = 1, Undrawn = 2;

    private static Entity? PlacedOwner(Entity? owner) => owner is not null && DrawOrder.LayerOf(owner) is not null ? owner : null;

    // On no canvas (a handler of its own, a test's); drawn; or under a canvas that is not drawn now.
    private static int Group(Entity? owner, Entity? place)
    {
        if (place is not null)
            return OnScreen;
        return owner is not null && owner.GetComponentInParent<Canvas>(includeInactive: true) is not null ? Undrawn : OffCanvas;
    }

    // By group; within what is drawn, by what is on top; then the newest first.
    private static bool InFront(Candidate a, Candidate b)
    {
        if (a.Group != b.Group)
            return a.Group < b.Group;
        if (a.Place is not null && b.Place is not null && a.Place != b.Place)
        {
            int order = DrawOrder.Compare(a.Place, b.Place);
            if (order != 0)
                return order > 0;
        }
        return a.Sequence > b.Sequence;
    }

    private readonly record struct Candidate(BackButtonHandler? Handler, IBackKeyTarget? Target, Entity? Place, int Group, int Sequence);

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
