using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The templates of the projectile pool, built in code from the magic art list: per kind its class on the root, a
/// kinematic body and a trigger on the root's own object on a layer that meets only the enemies' ("UI"), and its
/// picture on a child at the art's scale (so the root's scale is the shot's size or the blast's area alone).
/// <see cref="All"/> is the pool's template list; the ability parts add their kinds with <see cref="Add"/>.
/// Also the zone templates: the meteor's landing zone (a free list of the run controller) and the flame zone.
/// </summary>
public static class BattleProjectileTemplates
{
    public const string Folder = "Templates/Battle/Projectile/";
    public const string MeteorLandTemplate = "Templates/Battle/Obj_MeteorLand";
    public const string FlameZoneTemplate = "Templates/Battle/Obj_FlameZone";

    /// <summary>Physics layers: the ally projectiles and zones (they meet only the enemies' layer), the enemy blasts (only the character's).</summary>
    public const int AllyBulletLayer = 10, EnemyBlastLayer = 11;

    /// <summary>The enemies' layer, where the clockwork's search looks too.</summary>
    public const int EnemyLayer = Layers.UI;

    /// <summary>A straight shot's contact radius at size 1.</summary>
    public const float ShotRadius = 0.16f;

    private static readonly List<Template> s_all = new();

    // An engine reset forgets every template; the list must not keep the old ones.
    static BattleProjectileTemplates() => EngineState.Resetting += s_all.Clear;

    /// <summary>Every projectile and explosion template, in registration order: the pool's template list.</summary>
    public static IReadOnlyList<Template> All => s_all;

    /// <summary>Registers a pool template under <see cref="Folder"/> + <paramref name="name"/> once and adds it to <see cref="All"/>.</summary>
    public static Template Add(string name, Action<Entity> build)
    {
        string path = Folder + name;
        if (Templates.Find(path) is { } known)
        {
            if (!s_all.Contains(known))
                s_all.Add(known);
            return known;
        }
        Template template = Templates.Register(path, build);
        s_all.Add(template);
        return template;
    }

    public static void DefineLayers()
    {
        Layers.Define(AllyBulletLayer, "AllyBullet");
        Layers.Define(EnemyBlastLayer, "EnemyBlast");
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            PhysicsWorld.IgnoreLayerCollision(AllyBulletLayer, layer, layer != EnemyLayer);
            PhysicsWorld.IgnoreLayerCollision(EnemyBlastLayer, layer, layer != BattleFieldTemplates.AllyUnitLayer);
        }
    }

    /// <summary>This part's kinds: the straight shots, every explosion, the zones.</summary>
    public static void Register()
    {
        if (Templates.IsRegistered(MeteorLandTemplate))
            return;
        BattleAssetList? art = BattleAssetLists.Load(BattleAssetLists.Magic);
        Shot<C_Battle_BulletNormal>(art, "Bullet1");
        Shot<C_Battle_BulletFireBullet>(art, "Bullet3");
        Shot<C_Battle_BulletFireBall>(art, "Bullet6");
        Shot<C_Battle_BulletTranscendence>(art, "Bullet8");
        Shot<C_Battle_BulletMagicMissile>(art, "Bullet44");

        Blast<BattleExplosionFireBullet>(art, "Blast101");
        Blast<BattleExplosionFireBall>(art, "Blast106");
        Blast<BattleExplosionTranscendence>(art, "Blast108");
        Blast<BattleExplosionMagicMissile>(art, "Blast144");
        Blast<BattleExplosionMagmaOrb>(art, "Blast133");
        Blast<BattleExplosionDead>(art, "Blast24");
        Blast<BattleExplosionThunder>(art, "Blast7");
        Blast<BattleExplosionThunderStorm>(art, "Blast38");
        Blast<BattleExplosionIceNova>(art, "Blast12");
        Blast<BattleExplosionIceAge>(art, "Blast35");
        Blast<BattleExplosionGhost>(art, "Blast18");
        Blast<BattleExplosionOrbitalBomb>(art, "Blast41");
        Blast<BattleExplosionSatellite>(art, "Blast5");
        Blast<BattleExplosionVolcano>(art, "Blast32");
        Blast<BattleExplosionBlizzard>(art, "Blast17");
        Blast<BattleExplosionShootingStar>(art, "Blast34");
        Blast<BattleExplosionMeteor>(art, "Blast9", root =>
        {
            BattleExplosionMeteor meteor = root.GetComponent<BattleExplosionMeteor>()!;
            Entity falling = root.CreateChild("FxMeteor");
            Picture(falling, art?.Find("FxMeteor"), "Fall", loop: true);
            // The meteor comes down from the upper right, as its picture shows.
            falling.Transform.LocalPosition = new Vector3(0.3f, 0.45f, 0f);
            falling.SetActive(false);
            meteor.FxMeteor = falling;
        });

        BattleAssetEntry? meteorLand = art?.Find("MeteorLand");
        Templates.Register(MeteorLandTemplate, root =>
        {
            Zone(root, meteorLand);
            root.AddComponent<C_Battle_AllyMeteorLand>();
        });
        BattleAssetEntry? flameZone = art?.Find("FlameZone");
        if (!Templates.IsRegistered(FlameZoneTemplate))
        {
            Templates.Register(FlameZoneTemplate, root =>
            {
                Zone(root, flameZone);
                root.AddComponent<C_Battle_AllyFlameZone>();
            });
        }
    }

    /// <summary>A straight-flying shot's template: its class, a trigger disc and its looping frames.</summary>
    public static Template Shot<T>(BattleAssetList? art, string key, float radius = ShotRadius) where T : BattleProjectileBase, new()
    {
        BattleAssetEntry? entry = art?.Find(key);
        return Add(typeof(T).Name, root =>
        {
            Body(root);
            CircleCollider contact = root.AddComponent<CircleCollider>();
            contact.IsTrigger = true;
            contact.Radius = entry?.ColliderRadius ?? radius;
            contact.Enabled = false;
            root.AddComponent<T>();
            Picture(root.CreateChild("Sprite"), entry, "Fly", loop: true);
        });
    }

    /// <summary>An explosion's template: its class, a closed capsule area, and its frames (an animator controller where the art has one).</summary>
    public static Template Blast<T>(BattleAssetList? art, string key, Action<Entity>? more = null) where T : BattleExplosionBase, new()
    {
        BattleAssetEntry? entry = art?.Find(key);
        return Add(typeof(T).Name, root =>
        {
            Body(root);
            CapsuleCollider area = root.AddComponent<CapsuleCollider>();
            area.IsTrigger = true;
            area.Radius = entry?.ColliderRadius ?? 0.4f;
            area.Height = 0f;
            area.Enabled = false;
            T blast = root.AddComponent<T>();
            blast.ExplosionCollider = area;
            blast.Transform_ObjExplosion = root.Transform;
            Entity picture = root.CreateChild("Sprite");
            blast.SpriteRenderer_Explosion = Picture(picture, entry, "Blast", loop: false);
            if (blast is BattleExplosionBlizzard or BattleExplosionShootingStar)
                picture.AddComponent<BattleExplosionAnimationEvents>().Explosion = blast;
            more?.Invoke(root);
        });
    }

    private static void Body(Entity root)
    {
        root.Layer = AllyBulletLayer;
        root.AddComponent<RigidBody>().IsKinematic = true;
    }

    private static void Zone(Entity root, BattleAssetEntry? entry)
    {
        Body(root);
        CapsuleCollider area = root.AddComponent<CapsuleCollider>();
        area.IsTrigger = true;
        area.Radius = entry?.ColliderRadius ?? 0.5f;
        area.Height = 0f;
        area.Enabled = false;
        Picture(root.CreateChild("Sprite"), entry, "Burn", loop: true, order: -50);
        root.SetActive(false);
    }

    /// <summary>The picture of an art entry on <paramref name="entity"/>: its controller, else its frames played by a controller made here.</summary>
    public static SpriteRenderer Picture(Entity entity, BattleAssetEntry? entry, string state, bool loop, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(entity);
        float scale = entry?.Scale ?? 1f;
        entity.Transform.LocalScale = new Vector3(scale, scale, 1f);
        SpriteRenderer renderer = entity.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = "Effects";
        renderer.SortingOrder = order;
        if (entry is null)
            return renderer;
        if (entry.FirstPicture is { } first)
            renderer.Sprite = Sprites.Load(first);
        AnimatorController? controller = entry.Controller is { } path ? Assets.Load<AnimatorController>(path) : FramesController(entry, state, loop);
        if (controller is not null)
            entity.AddComponent<Animator>().Controller = controller;
        return renderer;
    }

    private static AnimatorController? FramesController(BattleAssetEntry entry, string state, bool loop)
    {
        if (entry.Frames.Count < 2)
            return null;
        var frames = new List<Sprite>(entry.Frames.Count);
        foreach (string path in entry.Frames)
        {
            if (Sprites.Load(path) is { } sprite)
                frames.Add(sprite);
        }
        var controller = new AnimatorController(entry.Key);
        controller.AddState(state, frames, entry.Fps ?? 12f, loop);
        return controller;
    }
}
