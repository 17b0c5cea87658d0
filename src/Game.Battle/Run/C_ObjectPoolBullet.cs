using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// The pool of the ally projectiles and explosions, keyed by kind, beside the run controller. A kind's queue makes
/// an object only when it is empty, and every finished object goes back to the end of its queue, so objects are
/// reused oldest first and nothing is destroyed during the run.
/// </summary>
public sealed class C_ObjectPoolBullet : Component
{
    /// <summary>The templates of every projectile and explosion; set by the battle scene before the pool awakes.</summary>
    public List<Template> templateBlueprintList = new();

    /// <summary>The template object registered for each kind (one blueprint copy, kept inactive).</summary>
    public Dictionary<BattleProjectileBase.BulletId, BattleProjectileBase> templateBlueprint = new();

    private readonly Dictionary<BattleProjectileBase.BulletId, Template> _templates = new();
    private readonly Dictionary<BattleProjectileBase.BulletId, int> _madeOfKind = new();

    /// <summary>The inactive objects of each kind, ready for reuse.</summary>
    public Dictionary<BattleProjectileBase.BulletId, Queue<BattleProjectileBase>> pools = new();

    public C_Battle_Manager? battleManager;

    /// <summary>The kinds the pool has a template for.</summary>
    public IReadOnlyCollection<BattleProjectileBase.BulletId> Kinds => _templates.Keys;

    /// <summary>Objects of the kind the pool has made for the run.</summary>
    public int MadeOf(BattleProjectileBase.BulletId kind) => _madeOfKind.GetValueOrDefault(kind);

    /// <summary>Objects the pool has made for the run (the templates not counted).</summary>
    public int MadeCount { get; private set; }

    /// <summary>Objects out of the pool now: made and not queued.</summary>
    public int LiveCount
    {
        get
        {
            int queued = 0;
            foreach (Queue<BattleProjectileBase> queue in pools.Values)
                queued += queue.Count;
            return MadeCount - queued;
        }
    }

    protected override void Awake() => InitPool();

    public void InitPool()
    {
        battleManager = GetComponent<C_Battle_Manager>();
        pools = new Dictionary<BattleProjectileBase.BulletId, Queue<BattleProjectileBase>>();
        foreach (Template template in templateBlueprintList)
        {
            BattleProjectileBase? blueprint = template.Instantiate<BattleProjectileBase>(Transform);
            if (blueprint is null)
            {
                Log.Warning("Projectile template " + template.Name + " carries no BattleProjectileBase; skipped.");
                continue;
            }
            blueprint.Entity.SetActive(false);
            if (templateBlueprint.ContainsKey(blueprint.Type))
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Warning!!!! bullet object has same key!! {0}({1})", blueprint.Type, template.Name));
                blueprint.Entity.Destroy();
                continue;
            }
            templateBlueprint[blueprint.Type] = blueprint;
            _templates[blueprint.Type] = template;
        }
    }

    /// <summary>An inactive object of the kind: the oldest of its queue, or a new one when the queue is empty.</summary>
    public BattleProjectileBase? GetEntityFromPool(BattleProjectileBase.BulletId bulletType)
    {
        if (!pools.TryGetValue(bulletType, out Queue<BattleProjectileBase>? queue))
        {
            queue = new Queue<BattleProjectileBase>();
            pools[bulletType] = queue;
        }
        if (queue.Count == 0)
            return MakeEntityProjectile(bulletType);
        BattleProjectileBase taken = queue.Dequeue();
        taken.IsInPool = false;
        return taken;
    }

    /// <summary>
    /// Makes objects of the kind until its queue holds at least <paramref name="count"/>, so a battle that knows its
    /// load makes them at its start instead of in the middle of a fight. A kind without a template makes none.
    /// </summary>
    public void Prewarm(BattleProjectileBase.BulletId bulletType, int count)
    {
        if (!_templates.ContainsKey(bulletType))
            return;
        if (!pools.TryGetValue(bulletType, out Queue<BattleProjectileBase>? queue))
        {
            queue = new Queue<BattleProjectileBase>(count);
            pools[bulletType] = queue;
        }
        // Room for every object of the kind, so the queue never grows when they all come back.
        queue.EnsureCapacity(_madeOfKind.GetValueOrDefault(bulletType) + Math.Max(0, count - queue.Count));
        while (queue.Count < count && MakeEntityProjectile(bulletType) is { } made)
        {
            made.IsInPool = true;
            queue.Enqueue(made);
        }
    }

    /// <summary>A new object of the kind at the origin, given the run controller; none for a kind without a template.</summary>
    public BattleProjectileBase? MakeEntityProjectile(BattleProjectileBase.BulletId bulletType)
    {
        if (!_templates.TryGetValue(bulletType, out Template? template))
        {
            Log.Error("No projectile template for the kind " + bulletType + ".");
            return null;
        }
        BattleProjectileBase? made = template.Instantiate<BattleProjectileBase>();
        if (made is null)
            return null;
        made.Entity.SetActive(false);
        made.Transform.SetPositionAndRotation(System.Numerics.Vector3.Zero, 0f);
        made.BattleManager = battleManager;
        BattlePoolWarmup.Prepare(made.Entity);
        MadeCount++;
        _madeOfKind[bulletType] = _madeOfKind.GetValueOrDefault(bulletType) + 1;
        return made;
    }

    /// <summary>Takes a finished object back: inactive, at the end of its kind's queue.</summary>
    public void ReturnObjectToPool(BattleProjectileBase obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Entity.SetActive(false);
        // A second return of the same object (two ends in one frame) would hand it to two users later.
        if (obj.IsInPool)
            return;
        obj.IsInPool = true;
        if (!pools.TryGetValue(obj.Type, out Queue<BattleProjectileBase>? queue))
        {
            queue = new Queue<BattleProjectileBase>();
            pools[obj.Type] = queue;
        }
        queue.Enqueue(obj);
    }

    /// <summary>The registered template object of the kind, or none.</summary>
    public BattleProjectileBase? GetTemplate(BattleProjectileBase.BulletId bulletType) => templateBlueprint.GetValueOrDefault(bulletType);
}
