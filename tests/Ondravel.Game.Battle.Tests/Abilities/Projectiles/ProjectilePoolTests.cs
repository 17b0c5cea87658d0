/*
 * Checks that the run's projectile pool never holds one object twice and reuses waiting objects
 * before it makes more. Each test calls OpenField first, because Fire, Arm and PooledCount go
 * through the Manager it sets. Queue length shows what waits, LiveCount what is out and MadeCount
 * what was ever made.
 */
using System.Numerics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Explosions;
using Ondravel.Game.Battle.Abilities.Projectiles;
using Ondravel.Game.Battle.Run;
using static Ondravel.Game.Battle.Abilities.BattleProjectileBase;

namespace Ondravel.Game.Battle.Tests.Abilities.Projectiles;

public sealed class ProjectilePoolTests : ProjectileTest
{
    [Fact]
    public void AShotEndedTwiceInOneFrameIsQueuedOnceAndHandedOutOnce()
    {
        OpenField();
        var shot = Fire<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f), new Vector2(30f, 20f));
        // Both ways back to the pool run without a frame between them. A second entry in the queue
        // would let two later callers share one object.
        shot.OnRemoveEventFromAnim();
        shot.RemoveBullet(0f);
        Assert.Equal(1, PooledCount(BulletId.Fireball));
        BattleProjectileBase again = Manager.GetBulletObject(BulletId.Fireball)!;
        Assert.Same(shot, again);
        Assert.NotSame(shot, Manager.GetBulletObject(BulletId.Fireball));
    }

    [Fact]
    public void APrewarmedKindIsServedWithoutMakingAnythingMore()
    {
        OpenField();
        C_ObjectPoolBullet pool = Manager.ObjectPoolBullet!;
        pool.Prewarm(BulletId.THUNDER_EXPLOSION, 12);
        // The count is a target for the queue, not an addition: with 12 waiting, asking for 5
        // leaves 12, not 17.
        pool.Prewarm(BulletId.THUNDER_EXPLOSION, 5);
        int made = pool.MadeCount;
        Assert.Equal(12, PooledCount(BulletId.THUNDER_EXPLOSION));
        Assert.Equal(0, pool.LiveCount);
        for (int i = 0; i < 12; i++)
            Arm<BattleExplosionThunder>(BulletId.THUNDER_EXPLOSION, ExplosionId.Thunder, new Vector2(20f + i, 20f));
        Assert.Equal(made, pool.MadeCount);
        Assert.Equal(12, pool.LiveCount);
        Host.RunSeconds(1);
        Assert.Equal(0, pool.LiveCount);

        pool.Prewarm(BulletId.Undefined, 3);
        Assert.Equal(0, PooledCount(BulletId.Undefined));
    }

    /// <summary>
    /// A kind that has no queue yet counts as 0.
    /// </summary>
    private int PooledCount(BulletId kind) => Manager.ObjectPoolBullet!.pools.TryGetValue(kind, out Queue<BattleProjectileBase>? q) ? q.Count : 0;
}
