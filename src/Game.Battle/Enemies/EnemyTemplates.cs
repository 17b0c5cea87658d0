using System.Numerics;
using System.Text.Json;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Game.Core.Foundation.Lights;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// The ordinary enemy kinds and their templates ("Templates/Battle/Enemy11" and so on): every kind's base stats,
/// special effects, wobble and mover in one table, and its look (frames, deaths, controller, shadow, size) from
/// the art list "BattleAssets/enemies". A template is an enemy tagged "Enemy" with a dynamic body and its contact
/// shape, its sprite and animator on a child, a soft shadow below, and its mover. The contact shape is a disc: the
/// physics keeps a crowd of discs apart in time linear in the crowd, which thousands of enemies need.
/// </summary>
public static class EnemyTemplates
{
    public const string PathPrefix = "Templates/Battle/Enemy";
    public const string ArtList = "BattleAssets/enemies";
    public const string EnemyTag = "Enemy";

    /// <summary>Share of the sprite's width that the contact disc covers: the body, not the limbs.</summary>
    private const float BoxShare = 0.7f;

    // Columns: kind, role, HP, attack, speed (template points; 3 walks 1.32 units/s), size %, mana per kill,
    // special effects, blast id, wobble (±), rush mover, hit-flash strength, when the enemy clock unlocks it (with
    // the kinds before the void spawner or after it), whether its kills count toward the run's kills and goal.
    // Every list of kinds (the clock's, the set-up's, the run save's, the stress field's) is made from this table.
    private static readonly Kind[] s_kinds =
    [
        new(11, "chaser", Hp: 20, Attack: 4, Speed: 3, Size: 100, Mana: 16, Effects: [], Blast: 0, Wobble: 0.6f, Rush: false, Flash: 0.6f, Unlock: EnemyUnlock.BeforeVoid, Counts: true),
        new(12, "chaser, tougher", Hp: 45, Attack: 6, Speed: 3, Size: 100, Mana: 17, Effects: [], Blast: 0, Wobble: 0.5f, Rush: false, Flash: 0.6f, Unlock: EnemyUnlock.BeforeVoid, Counts: true),
        new(13, "chaser, toughest", Hp: 90, Attack: 9, Speed: 2, Size: 105, Mana: 18, Effects: [], Blast: 0, Wobble: 0.4f, Rush: false, Flash: 0.55f, Unlock: EnemyUnlock.BeforeVoid, Counts: true),
        new(14, "swarmer", Hp: 12, Attack: 3, Speed: 6.5f, Size: 85, Mana: 11, Effects: [], Blast: 0, Wobble: 1.2f, Rush: false, Flash: 0.6f, Unlock: EnemyUnlock.BeforeVoid, Counts: true),
        new(15, "rush mover", Hp: 60, Attack: 8, Speed: 4, Size: 105, Mana: 17, Effects: [], Blast: 0, Wobble: 0.3f, Rush: true, Flash: 0.6f, Unlock: EnemyUnlock.BeforeVoid, Counts: true),
        new(16, "grower, sized by the stage", Hp: 50, Attack: 6, Speed: 2, Size: 100, Mana: 16, Effects: [C_Battle_EnemyUnit.EffectGrower], Blast: 0, Wobble: 0.5f, Rush: false, Flash: 0.5f, Unlock: EnemyUnlock.BeforeVoid, Counts: true),
        new(17, "rushes' runner, dormant", Hp: 30, Attack: 6, Speed: 4, Size: 100, Mana: 15, Effects: [C_Battle_EnemyUnit.EffectDormantRunner], Blast: 0, Wobble: 0.3f, Rush: true, Flash: 0.6f, Unlock: EnemyUnlock.BeforeVoid, Counts: true),
        new(18, "brute, hardened", Hp: 300, Attack: 15, Speed: 2, Size: 120, Mana: 18, Effects: [C_Battle_EnemyUnit.EffectHardened], Blast: 0, Wobble: 0.2f, Rush: false, Flash: 0.45f, Unlock: EnemyUnlock.BeforeVoid, Counts: true),
        new(21, "tiny", Hp: 24, Attack: 2, Speed: 8, Size: 100, Mana: 11, Effects: [], Blast: 0, Wobble: 1.5f, Rush: false, Flash: 0.7f, Unlock: EnemyUnlock.AfterVoid, Counts: true),
        new(22, "suicide", Hp: 25, Attack: 20, Speed: 3, Size: 100, Mana: 15, Effects: [C_Battle_EnemyUnit.EffectSuicide], Blast: 21, Wobble: 0.4f, Rush: false, Flash: 0.6f, Unlock: EnemyUnlock.AfterVoid, Counts: true),
        new(23, "ghost", Hp: 40, Attack: 7, Speed: 3, Size: 100, Mana: 17, Effects: [], Blast: 0, Wobble: 0.8f, Rush: false, Flash: 0.6f, Unlock: EnemyUnlock.AfterVoid, Counts: true),
    ];

    /// <summary>The lowest kind id; a kind's counters sit at its id less this in each per-kind block of the run save.</summary>
    public const int FirstKindId = 11;

    /// <summary>
    /// Kind ids each per-kind block of the run save holds (bag weights from int slot 21, caps from 61, unlock levels
    /// from 101): kinds 11 to 50. The void spawner keeps its cap and unlock level in the same blocks as kind 20.
    /// </summary>
    public const int KindSlots = 40;

    private static readonly Dictionary<string, int> s_kindOfPath = new(StringComparer.Ordinal);

    private static readonly int[] s_ids = IdsWhere(_ => true);
    private static readonly int[] s_beforeVoid = IdsWhere(k => k.Unlock == EnemyUnlock.BeforeVoid);
    private static readonly int[] s_afterVoid = IdsWhere(k => k.Unlock == EnemyUnlock.AfterVoid);
    private static readonly int[] s_scaled = KindsAndVoid();
    private static readonly Kind?[] s_bySlot = KindsBySlot();

    /// <summary>The kinds with a template, in table order.</summary>
    public static IReadOnlyList<Kind> Kinds => s_kinds;

    /// <summary>Ids of every kind, in table order: the order the run save fills the spawn bag in.</summary>
    public static IReadOnlyList<int> Ids => s_ids;

    /// <summary>Ids of the kinds the enemy clock unlocks before it starts the void spawner, in table order.</summary>
    public static IReadOnlyList<int> UnlockedBeforeVoid => s_beforeVoid;

    /// <summary>Ids of the kinds the enemy clock unlocks after it starts the void spawner, in table order.</summary>
    public static IReadOnlyList<int> UnlockedAfterVoid => s_afterVoid;

    /// <summary>Ids with a cap and an unlock level that the set-up scales, in id order: every kind and the void spawner.</summary>
    public static IReadOnlyList<int> ScaledIds => s_scaled;

    /// <summary>The kind of an id, or null for an id without a row (the void, the void zone, an unknown id).</summary>
    public static Kind? Find(int id) => (uint)(id - FirstKindId) < KindSlots ? s_bySlot[id - FirstKindId] : null;

    /// <summary>
    /// What is wrong with a kind table, or null: an id outside the run save's room for kind counters, the void's or
    /// the void zone's id, an id twice, a kind without an unlock step.
    /// </summary>
    public static string? Fault(IReadOnlyList<Kind> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var seen = new HashSet<int>();
        foreach (Kind kind in kinds)
        {
            string id = kind.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (kind.Id < FirstKindId || kind.Id >= FirstKindId + KindSlots)
            {
                return "Enemy kind " + id + ": kind ids run from " + FirstKindId + " to " + (FirstKindId + KindSlots - 1)
                    + ", the kinds the run save keeps counters for.";
            }
            if (kind.Id is HazardTemplates.VoidKind or HazardTemplates.VoidZoneKind)
                return "Enemy kind " + id + ": that id is the void's or the void zone's.";
            if (!seen.Add(kind.Id))
                return "Enemy kind " + id + " stands twice in the kind table.";
            if (kind.Unlock is not (EnemyUnlock.BeforeVoid or EnemyUnlock.AfterVoid))
                return "Enemy kind " + id + ": no unlock step (before or after the void spawner).";
        }
        return null;
    }

    public static string PathOf(int kind) => PathPrefix + kind.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The kind a registered enemy template makes, or null.</summary>
    public static int? KindOf(Template template) =>
        template is not null && s_kindOfPath.TryGetValue(template.Path, out int kind) ? kind : null;

    /// <summary>Registers every kind's template once; the look comes from the art list, a kind missing there gets a plain box.</summary>
    public static void Register()
    {
        if (Fault(s_kinds) is { } fault)
            throw new InvalidOperationException("The enemy kind table is refused. " + fault);
        Dictionary<int, Look> looks = ReadLooks();
        foreach (Kind kind in s_kinds)
        {
            string path = PathOf(kind.Id);
            s_kindOfPath[path] = kind.Id;
            if (Templates.IsRegistered(path))
                continue;
            Look look = looks.GetValueOrDefault(kind.Id, Look.Plain);
            Templates.Register(path, root => Build(root, kind, look));
        }
    }

    /// <summary>The registered templates of every kind, for the scene's enemy pool.</summary>
    public static List<Template> All()
    {
        var list = new List<Template>(s_kinds.Length);
        foreach (Kind kind in s_kinds)
        {
            if (Templates.Find(PathOf(kind.Id)) is { } template)
                list.Add(template);
        }
        return list;
    }

    /// <summary>The base stats of a kind as its template gives them.</summary>
    public static UnitStat BaseStatOf(Kind kind)
    {
        var stat = new UnitStat
        {
            UnitID = kind.Id,
            UnitName = "Enemy" + kind.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ManaInt = kind.Mana,
            ExplosionID = kind.Blast,
            Attack = kind.Attack,
            Accuracy = 100f,
            HpMax = kind.Hp,
            MoveSpeed = kind.Speed,
            UnitSize = kind.Size,
        };
        stat.List_UnitSpecialEffect.AddRange(kind.Effects);
        return stat;
    }

    private static void Build(Entity root, Kind kind, Look look)
    {
        root.Name = "Enemy" + kind.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        root.Tag = EnemyTag;
        // The ally projectiles and zones meet only this layer, and the clockwork's stun searches it.
        root.Layer = BattleProjectileTemplates.EnemyLayer;
        RigidBody body = root.AddComponent<RigidBody>();
        float width = look.SizePx * look.Scale / Sprite.DefaultPixelsPerUnit;
        CircleCollider contact = root.AddComponent<CircleCollider>();
        contact.Radius = width * BoxShare * 0.5f;

        Entity motion = root.CreateChild("Motion_Unit");
        motion.Transform.LocalScale = new Vector3(look.Scale, look.Scale, 1f);
        SpriteRenderer sprite = motion.AddComponent<SpriteRenderer>();
        sprite.Sprite = look.Sprite is null ? null : Sprites.Load(look.Sprite);
        sprite.SortingLayerName = "Units";
        Animator animator = motion.AddComponent<Animator>();
        if (look.Controller is not null)
            animator.Controller = Assets.Load<AnimatorController>(look.Controller);

        Entity? shadow = null;
        if (look.Shadow is not null)
        {
            shadow = root.CreateChild("Shadow");
            shadow.Transform.LocalPosition = new Vector3(0f, -width * 0.45f, 0f);
            shadow.Transform.LocalScale = new Vector3(look.Scale * look.SizePx / 32f, look.Scale, 1f);
            SpriteRenderer shade = shadow.AddComponent<SpriteRenderer>();
            shade.Sprite = Sprites.Load(look.Shadow);
            shade.SortingLayerName = "Units";
            shade.SortingOrder = -1;
            shadow.AddComponent<Custom2DSpriteShadow>().spriteRenderer = sprite;
        }

        C_Battle_EnemyUnit unit = root.AddComponent<C_Battle_EnemyUnit>();
        unit.UnitID = kind.Id;
        unit.BaseStat = BaseStatOf(kind);
        unit.MoveRan_Min = -kind.Wobble;
        unit.MoveRan_Max = kind.Wobble;
        unit.UnitHitEffectValue = kind.Flash;
        unit.Rigidbody_ObjUnit = body;
        unit.BoxCollider_ObjUnit = contact;
        unit.Transform_ObjUnit = root.Transform;
        unit.Motion_Unit = sprite;
        unit.animator = animator;
        unit.Sprite_Trans = Z_Database.Sprite_Trans;
        unit.Obj_Shadow = shadow;

        if (kind.Rush)
            root.AddComponent<C_Battle_Enemy_MoveRush>();
        else
            root.AddComponent<C_Battle_Enemy_Move>();
    }

    private static Dictionary<int, Look> ReadLooks()
    {
        var looks = new Dictionary<int, Look>();
        string? text = Assets.LoadText(ArtList)?.Text;
        if (text is null)
        {
            Log.Warning("The enemy art list " + ArtList + " is missing; enemies are drawn as placeholders.");
            return looks;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement entries = document.RootElement.GetProperty("entries");
            foreach (Kind kind in s_kinds)
            {
                if (!entries.TryGetProperty("Enemy" + kind.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), out JsonElement e))
                    continue;
                looks[kind.Id] = new Look(
                    Str(e, "sprite"), Str(e, "controller"), Str(e, "shadow"),
                    e.TryGetProperty("scale", out JsonElement scale) ? scale.GetSingle() : 1f,
                    e.TryGetProperty("sizePx", out JsonElement size) ? size.GetSingle() : 32f);
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error("The enemy art list " + ArtList + " cannot be read: " + ex.Message);
        }
        return looks;
    }

    private static int[] IdsWhere(Func<Kind, bool> take)
    {
        var ids = new List<int>(s_kinds.Length);
        foreach (Kind kind in s_kinds)
        {
            if (take(kind))
                ids.Add(kind.Id);
        }
        return ids.ToArray();
    }

    private static int[] KindsAndVoid()
    {
        var ids = new List<int>(s_ids) { HazardTemplates.VoidKind };
        ids.Sort();
        return ids.ToArray();
    }

    private static Kind?[] KindsBySlot()
    {
        var bySlot = new Kind?[KindSlots];
        foreach (Kind kind in s_kinds)
        {
            int slot = kind.Id - FirstKindId;
            if (slot >= 0 && slot < KindSlots)
                bySlot[slot] = kind;
        }
        return bySlot;
    }

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>One ordinary enemy kind: what its template holds, when the clock unlocks it and whether its kills count.</summary>
    public sealed record Kind(int Id, string Role, float Hp, float Attack, float Speed, float Size, int Mana, int[] Effects, int Blast,
        float Wobble, bool Rush, float Flash, EnemyUnlock Unlock, bool Counts);

    private sealed record Look(string? Sprite, string? Controller, string? Shadow, float Scale, float SizePx)
    {
        public static readonly Look Plain = new(null, null, null, 1.4493f, 32f);
    }
}

/// <summary>When the enemy clock starts putting a kind in the spawn bag: with the kinds before the void spawner, or after it.</summary>
public enum EnemyUnlock
{
    None,
    BeforeVoid,
    AfterVoid,
}
