/*
 * Keeps battle effects ready-made, so that showing one during play takes an entity from a list
 * instead of instantiating it. MakeEffectPools empties and refills the four lists with inactive
 * entities built by MakePooled, and has to run before anything asks for an effect. GetBulletHit
 * then takes a spark off its list, and both StartBulletHit overloads play it. Projectiles go
 * through ObjectPoolBullet instead.
 */
using System.Numerics;
using Ondravel.Engine;

/// <summary>The projectile pool's doors and the free lists of sparks, smokes, landing marks and enemy blasts.</summary>
public sealed partial class C_Battle_Manager
{
    public const int HitSparkCount = 200;
    public const int MeteorLandCount = 80;
    public const int BulletSmokeCount = 800;
    public const int ExplosionEnemyCount = 100;

    /// <summary>
    /// The lists are static and outlive the manager, so they can still hold an earlier run's
    /// entities until MakeEffectPools clears them.
    /// </summary>
    public static List<C_Battle_BulletHit> List_BulletHit_Empty = new();
    public static List<Entity> List_MeteorLand_Empty = new();
    public static List<Entity> List_BulletSmoke_Empty = new();
    public static List<Entity> List_ExplosionEnemy_Empty = new();

    public Template? Obj_BulletHit { get; set; }

    public Template? Obj_MeteorLand { get; set; }

    public Template? Obj_BulletSmoke { get; set; }

    public Template? Obj_ExplosionEnemy { get; set; }

    public BattleProjectileBase? GetBulletObject(BattleProjectileBase.BulletId type) => ObjectPoolBullet?.GetEntityFromPool(type);

    public void RemoveBulletToPool(BattleProjectileBase bullet) => ObjectPoolBullet?.ReturnObjectToPool(bullet);

    /// <summary>The first free hit spark, placed at the point and active; null when every spark is playing (the hit shows none).</summary>
    public C_Battle_BulletHit? GetBulletHit(Vector2 position)
    {
        if (List_BulletHit_Empty.Count == 0)
            return null;
        // A taken spark leaves the list, so no second hit can claim it until it is added again.
        C_Battle_BulletHit hit = List_BulletHit_Empty[0];
        List_BulletHit_Empty.RemoveAt(0);
        // Moved before it is activated, so it does not show first at its previous place.
        hit.Transform.Position = new Vector3(position.X, position.Y, 0f);
        hit.Entity.SetActive(true);
        return hit;
    }

    public void StartBulletHit(BattleProjectileBase.BulletId bulletHitId, bool isCritical, Vector2 position) =>
        GetBulletHit(position)?.BulletHitStart(bulletHitId, isCritical);

    public void StartBulletHit(int bulletHitId, bool isCritical, Vector2 position) =>
        GetBulletHit(position)?.BulletHitStart(bulletHitId, isCritical);

    /// <summary>The free lists of a new run, made before its first frame of play from this scene's templates.</summary>
    private void MakeEffectPools()
    {
        List_BulletHit_Empty.Clear();
        for (int i = 0; i < HitSparkCount; i++)
        {
            // A missing template, or one without the spark component, adds no entry, so the list
            // can hold fewer than HitSparkCount.
            if (MakePooled(Obj_BulletHit, Vector3.Zero, EffectTilt)?.GetComponent<C_Battle_BulletHit>() is { } hit)
            {
                hit.BattleManager = this;
                List_BulletHit_Empty.Add(hit);
            }
        }
        // Landing marks wait at z 999 with plain scale; the other effects start at the origin with
        // EffectTilt as their scale.
        FillFreeList(List_MeteorLand_Empty, Obj_MeteorLand, MeteorLandCount, new Vector3(0f, 0f, 999f), Vector3.One);
        FillFreeList(List_BulletSmoke_Empty, Obj_BulletSmoke, BulletSmokeCount, Vector3.Zero, EffectTilt);
        FillFreeList(List_ExplosionEnemy_Empty, Obj_ExplosionEnemy, ExplosionEnemyCount, Vector3.Zero, EffectTilt);
    }

    private static void FillFreeList(List<Entity> list, Template? template, int count, Vector3 position, Vector3 scale)
    {
        list.Clear();
        for (int i = 0; i < count; i++)
        {
            if (MakePooled(template, position, scale) is { } made)
                list.Add(made);
        }
    }

    private static Entity? MakePooled(Template? template, Vector3 position, Vector3 scale)
    {
        Entity? made = template?.Instantiate(position, 0f);
        // Without a template nothing is made and the caller's list stays empty, which leaves the
        // effect out instead of failing.
        if (made is null)
            return null;
        made.Transform.LocalScale = scale;
        made.SetActive(false);
        BattlePoolWarmup.Prepare(made);
        return made;
    }
}
