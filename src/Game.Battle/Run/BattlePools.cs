using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// The run's effect pools: the doors of the projectile pool, and the free lists of hit sparks, landing marks, smoke
/// puffs and enemy blasts, filled from the scene's templates before the first frame of play. The free lists are the
/// controller's process-wide statics, as the effects put themselves back on them when they end.
/// </summary>
public sealed class BattlePools
{
    public const int HitSparkCount = 200;
    public const int MeteorLandCount = 80;
    public const int BulletSmokeCount = 800;
    public const int ExplosionEnemyCount = 100;

    private readonly C_Battle_Manager _manager;

    public BattlePools(C_Battle_Manager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
    }

    public Template? HitSparkTemplate { get; set; }

    public Template? MeteorLandTemplate { get; set; }

    public Template? SmokeTemplate { get; set; }

    public Template? EnemyBlastTemplate { get; set; }

    public BattleProjectileBase? GetBulletObject(BattleProjectileBase.BulletId type) => _manager.ObjectPoolBullet?.GetEntityFromPool(type);

    public void RemoveBulletToPool(BattleProjectileBase bullet) => _manager.ObjectPoolBullet?.ReturnObjectToPool(bullet);

    /// <summary>The first free hit spark, placed at the point and active; null when every spark is playing (the hit shows none).</summary>
    public C_Battle_BulletHit? GetBulletHit(Vector2 position)
    {
        List<C_Battle_BulletHit> free = C_Battle_Manager.List_BulletHit_Empty;
        if (free.Count == 0)
            return null;
        C_Battle_BulletHit hit = free[0];
        free.RemoveAt(0);
        hit.Transform.Position = new Vector3(position.X, position.Y, 0f);
        hit.Entity.SetActive(true);
        return hit;
    }

    public void StartBulletHit(BattleProjectileBase.BulletId bulletHitId, bool isCritical, Vector2 position) =>
        GetBulletHit(position)?.BulletHitStart(bulletHitId, isCritical);

    public void StartBulletHit(int bulletHitId, bool isCritical, Vector2 position) =>
        GetBulletHit(position)?.BulletHitStart(bulletHitId, isCritical);

    /// <summary>The free lists of a new run, made before its first frame of play from this scene's templates.</summary>
    public void MakeEffectPools()
    {
        Vector3 tilt = _manager.EffectTilt;
        List<C_Battle_BulletHit> sparks = C_Battle_Manager.List_BulletHit_Empty;
        sparks.Clear();
        for (int i = 0; i < HitSparkCount; i++)
        {
            if (MakePooled(HitSparkTemplate, Vector3.Zero, tilt)?.GetComponent<C_Battle_BulletHit>() is { } hit)
            {
                hit.BattleManager = _manager;
                sparks.Add(hit);
            }
        }
        FillFreeList(C_Battle_Manager.List_MeteorLand_Empty, MeteorLandTemplate, MeteorLandCount, new Vector3(0f, 0f, 999f), Vector3.One);
        FillFreeList(C_Battle_Manager.List_BulletSmoke_Empty, SmokeTemplate, BulletSmokeCount, Vector3.Zero, tilt);
        FillFreeList(C_Battle_Manager.List_ExplosionEnemy_Empty, EnemyBlastTemplate, ExplosionEnemyCount, Vector3.Zero, tilt);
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
        if (made is null)
            return null;
        made.Transform.LocalScale = scale;
        made.SetActive(false);
        BattlePoolWarmup.Prepare(made);
        return made;
    }
}
