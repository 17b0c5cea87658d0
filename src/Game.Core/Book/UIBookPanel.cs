using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Book;

/// <summary>
/// A pooled list filled from its provider each time it becomes active and emptied into the pool when it closes:
/// the pool grows to the longest list shown and items are never destroyed.
/// </summary>
public sealed class UIBookPanel : Component
{
    public UIBookItem? ItemPrototype;
    public UIBookItemSourceProvider? ItemSourceProvider;

    /// <summary>Makes a copy of the prototype under the given parent.</summary>
    public Func<RectTransform, UIBookItem>? MakeItem;

    /// <summary>The panel's own picture (its backing) is drawn only while the list shows an item: an empty list is not a box.</summary>
    public bool HideWhenEmpty;

    private readonly Queue<UIBookItem> _itemPool = new();
    private readonly List<UIBookItem> _items = new();
    private bool _prototypePooled;

    public IReadOnlyList<UIBookItem> Items => _items;

    /// <summary>How many items the panel has made beyond the prototype.</summary>
    public int Made { get; private set; }

    protected override void Awake() => PoolPrototype();

    /// <summary>The prototype is the first pooled item; the builder calls this once it has wired one.</summary>
    public void PoolPrototype()
    {
        if (_prototypePooled || !ItemPrototype.IsAlive())
            return;
        _prototypePooled = true;
        ItemPrototype.OnReturn();
        _itemPool.Enqueue(ItemPrototype);
    }

    protected override void OnEnable()
    {
        if (!ItemPrototype.IsAlive() || !ItemSourceProvider.IsAlive())
            return;
        PoolPrototype();
        foreach (UIBookItemSource source in ItemSourceProvider.GetSources())
        {
            UIBookItem? item = Rent();
            if (item is null)
                break;
            _items.Add(item.SetSource(source));
        }
        if (HideWhenEmpty && GetComponent<Graphic>() is { } backing)
            backing.Enabled = _items.Count > 0;
    }

    protected override void OnDisable()
    {
        foreach (UIBookItem item in _items)
        {
            if (!item.IsAlive())
                continue;
            item.OnReturn();
            _itemPool.Enqueue(item);
        }
        _items.Clear();
    }

    private UIBookItem? Rent()
    {
        if (_itemPool.TryDequeue(out UIBookItem? pooled))
        {
            pooled.OnRent();
            return pooled;
        }
        RectTransform? parent = RectTransform.Of(ItemPrototype!.Entity).ParentRect;
        if (MakeItem is null || parent is null)
            return null;
        UIBookItem made = MakeItem(parent);
        Made++;
        made.OnRent();
        return made;
    }
}
