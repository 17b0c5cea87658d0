using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The pool templates of the projectile abilities' own kinds (orbs, flames, waves, spirit shots, bolts, the beam,
/// tornadoes), built in code from the magic art list beside the straight shots and explosions. A kind's code scales
/// its object by a factor of its size (an orb by 0.58 of it, a tornado's body by 0.375); the picture takes the
/// inverse, so at size 1 each kind shows at the art's scale, and the contact volume sits on the root as the kind
/// expects. The bolts and the beam reach out from where they stand along their angle.
/// </summary>
public static class ProjectileKindTemplates
{
    // Contact radii at a root scale of 1, from the pictures' sizes.
    private const float OrbRadius = 0.2f, FlameRadius = 0.26f, WaveRadius = 0.4f, SpiritRadius = 0.2f, TornadoRadius = 0.9f;

    /// <summary>A bolt's reach from its foot and its width; it starts a little behind the point it stands on.</summary>
    public const float BoltLength = 1.45f, BoltWidth = 0.3f, BoltBehind = 0.1f;

    /// <summary>The beam's reach (about the shooting range at the start of a run) and width at size 1.</summary>
    public const float BeamLength = 4.5f, BeamWidth = 0.15f;

    public static void Register()
    {
        if (Templates.IsRegistered(BattleProjectileTemplates.Folder + nameof(C_Battle_BulletTornadoVoid)))
            return;
        BattleAssetList? art = BattleAssetLists.Load(BattleAssetLists.Magic);
        Round<C_Battle_BulletEnergy>(art, "Bullet16", 0.58f, OrbRadius, (root, orb) => orb.FxTravelTrs = root.Transform);
        Round<C_Battle_BulletMagmaOrb>(art, "Bullet33", 0.58f, OrbRadius);
        Round<C_Battle_BulletElectricBall>(art, "Bullet36", 0.64f, OrbRadius);
        Round<C_Battle_BulletIncinerate>(art, "Bullet15", 0.66f, FlameRadius);
        Round<C_Battle_BulletHellFire>(art, "Bullet45", 0.66f, FlameRadius);
        // The waves are drawn twice the art's size: a wave sweeps the whole screen.
        Round<C_Battle_BulletTsunami>(art, "Bullet14", 0.93f / 2f, WaveRadius);
        Round<C_Battle_BulletBigEruption>(art, "Bullet37", 0.93f / 2f, WaveRadius);
        Round<C_Battle_BulletSpirit>(art, "Bullet19", 0.5f, SpiritRadius);
        Round<C_Battle_BulletVisionTorrent>(art, "Bullet31", 0.5f, SpiritRadius);
        Round<C_Battle_BulletTornado>(art, "Bullet13", 0.375f, TornadoRadius, (root, t) => t.Transform_ObjTornado = root.Transform);
        Round<C_Battle_BulletTornadoVoid>(art, "Bullet39", 0.375f, TornadoRadius, (root, t) =>
        {
            t.Transform_ObjTornado = root.Transform;
            t.Obj_Tornado = root;
        });
        Bolt<C_Battle_BulletElectric>(art, "Bullet2");
        Bolt<C_Battle_BulletEMP>(art, "Bullet40");
        BattleProjectileTemplates.Add(nameof(C_Battle_BulletHighSpirit), root =>
        {
            Body(root);
            BoxCollider beam = Box(root, new Vector2(BeamLength, BeamWidth), new Vector2(BeamLength * 0.5f, 0f));
            C_Battle_BulletHighSpirit spirit = root.AddComponent<C_Battle_BulletHighSpirit>();
            spirit.BoxCollider_ObjElectricSprite = beam;
            Entity picture = root.CreateChild("Sprite");
            BattleAssetEntry? entry = art?.Find("Bullet43");
            BattleProjectileTemplates.Picture(picture, entry, "Fly", loop: true);
            // Stretched along the beam from the spirit to its reach.
            float across = entry?.Scale ?? 1f;
            picture.Transform.LocalScale = new Vector3(BeamLength / 0.18f, across, 1f);
            picture.Transform.LocalPosition = new Vector3(BeamLength * 0.5f, 0f, 0f);
        });
    }

    /// <summary>A kind with a trigger disc; its picture scaled by the inverse of the kind's own size factor.</summary>
    private static void Round<T>(BattleAssetList? art, string key, float sizeFactor, float radius, Action<Entity, T>? more = null)
        where T : BattleProjectileBase, new()
    {
        BattleAssetEntry? entry = art?.Find(key);
        BattleProjectileTemplates.Add(typeof(T).Name, root =>
        {
            Body(root);
            CircleCollider contact = root.AddComponent<CircleCollider>();
            contact.IsTrigger = true;
            contact.Radius = radius;
            contact.Enabled = false;
            T kind = root.AddComponent<T>();
            Entity picture = root.CreateChild("Sprite");
            BattleProjectileTemplates.Picture(picture, entry, "Fly", loop: true);
            float scale = (entry?.Scale ?? 1f) / sizeFactor;
            picture.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (picture.GetComponent<Animator>() is not null)
                picture.AddComponent<BattleProjectileAnimationEvents>().Projectile = kind;
            more?.Invoke(root, kind);
        });
    }

    /// <summary>A bolt: a box reaching out from its foot, its animator (with the "Stop" trigger) on the picture.</summary>
    private static void Bolt<T>(BattleAssetList? art, string key) where T : C_Battle_BulletElectric, new()
    {
        BattleAssetEntry? entry = art?.Find(key);
        BattleProjectileTemplates.Add(typeof(T).Name, root =>
        {
            RigidBody body = Body(root);
            BoxCollider box = Box(root, new Vector2(BoltLength + BoltBehind, BoltWidth), new Vector2((BoltLength - BoltBehind) * 0.5f, 0f));
            T bolt = root.AddComponent<T>();
            bolt.Rigidbody_ObjElectricSprite = body;
            bolt.BoxCollider_ObjElectricSprite = box;
            Entity picture = root.CreateChild("Sprite");
            BattleProjectileTemplates.Picture(picture, entry, "Play", loop: true);
            // The art is 40 pictures wide: stretched to the bolt's reach, standing on its foot.
            float across = entry?.Scale ?? 1f;
            picture.Transform.LocalScale = new Vector3(BoltLength / 0.4f, across * 1.5f, 1f);
            picture.Transform.LocalPosition = new Vector3(BoltLength * 0.5f, 0f, 0f);
            bolt.Animator = picture.GetComponent<Animator>();
            picture.AddComponent<BattleProjectileAnimationEvents>().Projectile = bolt;
        });
    }

    private static RigidBody Body(Entity root)
    {
        root.Layer = BattleProjectileTemplates.AllyBulletLayer;
        RigidBody body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        return body;
    }

    private static BoxCollider Box(Entity root, Vector2 size, Vector2 offset)
    {
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Offset = offset;
        box.Enabled = false;
        return box;
    }
}
