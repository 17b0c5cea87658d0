using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Battle.Pickups;

/// <summary>
/// The pool of field pickups by item id, on the battle's main camera: hands out an inactive pickup of an id (the
/// last one returned first) or makes a new one from the id's template, and takes pickups back. The pool only
/// grows; its objects live as long as the battle scene.
/// </summary>
public sealed class ItemPoolManager : Component
{
    /// <summary>The id-to-template list, set by the battle scene before the component awakes.</summary>
    public List<ItemData> Data = new();

    private readonly Dictionary<int, List<C_Battle_Item>> _pool = new();
    private readonly Dictionary<int, ItemData> _dataDIc = new();

    protected override void Awake() => IndexTemplates();

    /// <summary>Reads <see cref="Data"/> again (a later entry of an id replaces an earlier one).</summary>
    public void IndexTemplates()
    {
        _dataDIc.Clear();
        foreach (ItemData data in Data)
            _dataDIc[data.ItemId] = data;
    }

    /// <summary>An active pickup of the id, made when the pool holds none; null (logged) for an id without a template.</summary>
    public C_Battle_Item? GetEntityFromPool(int itemId)
    {
        C_Battle_Item? item = null;
        if (_pool.TryGetValue(itemId, out List<C_Battle_Item>? free))
        {
            if (free.Count > 0)
            {
                item = free[^1];
                free.RemoveAt(free.Count - 1);
            }
        }
        else
        {
            _pool[itemId] = new List<C_Battle_Item>();
        }

        item ??= Make(itemId);
        if (item is null)
            return null;

        item.IsPooled = false;
        item.SetPoolData(Entity, this, itemId);
        item.Entity.SetActive(true);
        return item;
    }

    /// <summary>
    /// Makes pickups of the id until the pool holds at least <paramref name="count"/>, with room in its list for as
    /// many more, so a battle that knows its load makes them at its start instead of in the middle of a fight. They
    /// wait under <paramref name="container"/> when one is given (the field's, where they are placed).
    /// </summary>
    public void Prewarm(int itemId, int count, Transform? container = null)
    {
        if (!_pool.TryGetValue(itemId, out List<C_Battle_Item>? free))
            _pool[itemId] = free = new List<C_Battle_Item>(count);
        free.EnsureCapacity(2 * count);
        while (free.Count < count && Make(itemId) is { } made)
        {
            made.IsPooled = true;
            made.Entity.SetActive(false);
            if (container is not null)
                made.Transform.SetParent(container, keepWorldPosition: false);
            free.Add(made);
        }
    }

    // A new pickup of the id from its template, readied for its first use; null (logged) for an id without one.
    private C_Battle_Item? Make(int itemId)
    {
        Template? template = GetSourceObject(itemId);
        if (template is null)
            return null;
        Entity? made = template.Instantiate(System.Numerics.Vector3.Zero, 0f);
        C_Battle_Item? item = made?.GetComponent<C_Battle_Item>();
        if (item is null)
        {
            Log.Error("invalid itemId " + itemId.ToString(CultureInfo.InvariantCulture));
            made?.Destroy();
            return null;
        }
        BattlePoolWarmup.Prepare(made!);
        return item;
    }

    /// <summary>Takes a pickup back, inactive. A pickup already in the pool is left there once: handing it out twice would put one object on the field in two places.</summary>
    public void ReturnObjectToPool(C_Battle_Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.IsPooled)
        {
            Log.Warning("Pickup " + item.ItemId.ToString(CultureInfo.InvariantCulture) + " was returned to the pool twice; the second return is ignored.");
            return;
        }
        if (!_pool.TryGetValue(item.ItemId, out List<C_Battle_Item>? free))
            _pool[item.ItemId] = free = new List<C_Battle_Item>();
        item.IsPooled = true;
        free.Add(item);
        item.Entity.SetActive(false);
    }

    /// <summary>The template of the id, or null (logged) when the pool has none.</summary>
    public Template? GetSourceObject(int itemId)
    {
        if (_dataDIc.TryGetValue(itemId, out ItemData? data) && data.TemplateSource is not null)
            return data.TemplateSource;
        Log.Error("invalid itemId " + itemId.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>How many pickups of the id wait in the pool.</summary>
    public int PooledCount(int itemId) => _pool.TryGetValue(itemId, out List<C_Battle_Item>? free) ? free.Count : 0;
}
