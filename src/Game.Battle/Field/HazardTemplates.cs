using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;

namespace Ondravel.Game.Battle.Field;

/// <summary>
/// The templates of the two hazards, filed in the enemy pool under kinds 20 (the void) and 24 (the void zone): an
/// object tagged "Enemy" with a still body, a solid contact box one unit square and its sprite drawn one unit wide
/// (the hazard scales its body to its size), no shadow and no special effects, so every contact is a plain hit.
/// </summary>
public static class HazardTemplates
{
    public const int VoidKind = 20;
    public const int VoidZoneKind = 24;
    public const string VoidTemplate = "Templates/Battle/EnemyVoid";
    public const string VoidZoneTemplate = "Templates/Battle/EnemyVoidZone";

    /// <summary>Share of the unit square the contact box covers: the dark middle, not the frayed rim.</summary>
    private const float BoxShare = 0.8f;

    public static void Register()
    {
        BattleAssetList? art = BattleAssetLists.Load(BattleAssetLists.Enemies);
        Register<EnemyUnitVoid>(VoidTemplate, VoidKind, art?.Find("Enemy20"));
        Register<EnemyUnitVoidZone>(VoidZoneTemplate, VoidZoneKind, art?.Find("Enemy24"));
    }

    /// <summary>Files both templates in the run's enemy pool.</summary>
    public static void FileIn(C_EnemyObjectPool pool)
    {
        if (Templates.Find(VoidTemplate) is { } hazard)
            pool.templateBlueprint[VoidKind] = hazard;
        if (Templates.Find(VoidZoneTemplate) is { } zone)
            pool.templateBlueprint[VoidZoneKind] = zone;
    }

    private static void Register<T>(string path, int kind, BattleAssetEntry? look) where T : C_Battle_EnemyUnit, new()
    {
        float sizePx = look?.Number("sizePx") ?? Sprite.PlaceholderSize;
        string? picture = look?.FirstPicture;
        string? controller = look?.Controller;
        Templates.Register(path, root =>
        {
            root.Name = "Enemy" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture);
            root.Tag = C_Battle_AllyUnit.EnemyTag;
            root.AddComponent<RigidBody>().IsKinematic = true;
            BoxCollider box = root.AddComponent<BoxCollider>();
            box.Size = new Vector2(BoxShare, BoxShare);

            Entity motion = root.CreateChild("Motion_Unit");
            float oneUnit = Sprite.DefaultPixelsPerUnit / sizePx;
            motion.Transform.LocalScale = new Vector3(oneUnit, oneUnit, 1f);
            SpriteRenderer sprite = motion.AddComponent<SpriteRenderer>();
            sprite.Sprite = picture is null ? null : Sprites.Load(picture);
            // Under the units: a hazard is a stain on the ground that enemies walk over.
            sprite.SortingOrder = BattleFieldTemplates.GroundOrder + 1;
            Animator animator = motion.AddComponent<Animator>();
            if (controller is not null)
                animator.Controller = Assets.Load<AnimatorController>(controller);

            T unit = root.AddComponent<T>();
            unit.UnitID = kind;
            unit.BaseStat = new UnitStat { UnitID = kind, UnitName = root.Name };
            unit.Motion_Unit = sprite;
            unit.animator = animator;
            unit.BoxCollider_ObjUnit = box;
            unit.Transform_ObjUnit = root.Transform;
        });
    }
}
