using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// The reuse pool of the battle scene's enemies: one stack of inactive enemies per kind. Taking an enemy reuses
/// the last one returned (or makes one from the kind's template); returning deactivates it. Both tell their
/// listeners the kind, which is how the run counts live enemies. Enemies are never destroyed during a run.
/// </summary>
public sealed class C_EnemyObjectPool : Component
{
    private static C_EnemyObjectPool? s_instance;

    /// <summary>The enemy templates of the scene, set before the pool awakes.</summary>
    public List<Template> templateBlueprintList = new();

    /// <summary>The template of each kind (the later of two templates of one kind wins).</summary>
    public Dictionary<int, Template> templateBlueprint = new();

    /// <summary>The inactive enemies of each kind, used as stacks.</summary>
    public Dictionary<int, List<Entity>> pools = new();

    // How many enemies of each kind the pool has made: its stack never holds more, so it is given that room when
    // one is made, and killed enemies coming back in the middle of a fight never grow it.
    private readonly Dictionary<int, int> _madeOfKind = new();

    private Action<int>? _onCreateEnemy;
    private Action<int>? _onDestroyEnemy;

    static C_EnemyObjectPool() => EngineState.Resetting += static () => s_instance = null;

    /// <summary>The pool of the current battle scene; null when none is registered.</summary>
    public static C_EnemyObjectPool? Instance => s_instance.IsAlive() ? s_instance : null;

    public event Action<int> OnCreateEnemy
    {
        add => _onCreateEnemy += value;
        remove => _onCreateEnemy -= value;
    }

    public event Action<int> OnDestroyEnemy
    {
        add => _onDestroyEnemy += value;
        remove => _onDestroyEnemy -= value;
    }

    protected override void Awake()
    {
        Log.Info("C_EnemyObjectPool Created" + templateBlueprintList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy();
            return;
        }
        s_instance = this;
        pools = new Dictionary<int, List<Entity>>();
        foreach (Template template in templateBlueprintList)
        {
            int? kind = EnemyTemplates.KindOf(template);
            if (kind is null)
            {
                Log.Warning("Enemy template " + template.Name + " carries no enemy kind; skipped.");
                continue;
            }
            templateBlueprint[kind.Value] = template;
            // Every kind's stack and count exist from the start: a first kill of a kind adds no entry.
            pools.TryAdd(kind.Value, new List<Entity>());
            _madeOfKind.TryAdd(kind.Value, 0);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    public List<Template> GetTemplateList() => templateBlueprintList;

    /// <summary>An enemy of the kind, reused or newly made, not yet placed; the kind is reported as taken even when none could be made.</summary>
    public Entity? GetEntityFromPool(int enemyId)
    {
        Entity? enemy;
        if (!pools.TryGetValue(enemyId, out List<Entity>? stack))
        {
            pools[enemyId] = new List<Entity>();
            enemy = MakeEntityEnemy(enemyId);
        }
        else if (stack.Count == 0)
        {
            enemy = MakeEntityEnemy(enemyId);
        }
        else
        {
            enemy = stack[^1];
            stack.RemoveAt(stack.Count - 1);
        }
        _onCreateEnemy?.Invoke(enemyId);
        return enemy;
    }

    /// <summary>A new inactive enemy of the kind, far off the field; none (logged) for a kind without template.</summary>
    public Entity? MakeEntityEnemy(int id)
    {
        if (!templateBlueprint.TryGetValue(id, out Template? template))
        {
            Log.Error(id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not an enemy template id.");
            return null;
        }
        Entity? made = template.Instantiate(new System.Numerics.Vector3(999f, 999f, 999f), 0f);
        if (made is null)
            return null;
        made.SetActive(false);
        int count = _madeOfKind.GetValueOrDefault(id) + 1;
        _madeOfKind[id] = count;
        if (!pools.TryGetValue(id, out List<Entity>? stack))
        {
            stack = new List<Entity>();
            pools[id] = stack;
        }
        stack.EnsureCapacity(count);
        return made;
    }

    /// <summary>Deactivates the enemy, stacks it for reuse and reports its kind as returned.</summary>
    public void ReturnObjectToPool(Entity obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetActive(false);
        int kind = obj.GetComponent<C_Battle_EnemyUnit>()?.UnitID ?? 0;
        if (!pools.TryGetValue(kind, out List<Entity>? stack))
        {
            stack = new List<Entity>();
            pools[kind] = stack;
        }
        stack.Add(obj);
        _onDestroyEnemy?.Invoke(kind);
    }
}
