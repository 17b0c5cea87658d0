using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;

namespace Ondravel.Game.Battle.Tests.Abilities.Projectiles;

/// <summary>
/// Base of the projectile tests: stage 101 opened on the headless loop at 60 frames a second (its clock not yet
/// started, so no enemy comes unless a test places one), with helpers that take a shot or a blast of a kind from
/// the run's pool and fire or arm it.
/// </summary>
public abstract class ProjectileTest : BattleRunTest
{
    protected C_Battle_Manager Manager { get; private set; } = null!;

    protected C_Battle_Manager OpenField()
    {
        Manager = OpenBattle("101");
        Assert.True(Manager.IsStarted, "the run did not start: " + Manager.StartError);
        return Manager;
    }

    /// <summary>A pooled object of the kind, active and placed.</summary>
    protected T Take<T>(BattleProjectileBase.BulletId kind, Vector2 at) where T : BattleProjectileBase
    {
        if (Manager.GetBulletObject(kind) is not T shot)
            throw new Xunit.Sdk.XunitException("the pool gave no " + typeof(T).Name + " for the kind " + kind);
        shot.SetActive(true);
        shot.Transform.Position = new Vector3(at.X, at.Y, 0f);
        return shot;
    }

    /// <summary>Fires a shot of the kind from the point towards another, with a plain payload of the attack.</summary>
    protected T Fire<T>(BattleProjectileBase.BulletId kind, Vector2 from, Vector2 to, float attack = 10f, int pierce = 0, float speed = 4f,
        BattleProjectileBase.ExplosionId explosion = BattleProjectileBase.ExplosionId.None, float area = 0f) where T : BattleProjectileBase
    {
        T shot = Take<T>(kind, from);
        BattleProjectileBase.UnitApplyBullet payload = shot.BulletStat;
        payload.Clear();
        payload.Attack = attack;
        payload.ExplosionArea = area;
        shot.BulletAttack(explosion, from, to, payload, 100f, 0f, pierce, 1f, speed);
        return shot;
    }

    /// <summary>Arms a blast of the pool kind at the point with a payload of the attack and area.</summary>
    protected T Arm<T>(BattleProjectileBase.BulletId kind, BattleProjectileBase.ExplosionId id, Vector2 at, float attack = 10f, float area = 1f,
        float specialVar = 0f) where T : BattleExplosionBase
    {
        T blast = Take<T>(kind, at);
        BattleProjectileBase.UnitApplyBullet payload = blast.BulletStat;
        payload.Clear();
        payload.Attack = attack;
        payload.ExplosionArea = area;
        payload.SpecialVar = specialVar;
        blast.ExplosionAttack(id, payload);
        return blast;
    }

    protected bool InPool(BattleProjectileBase shot) =>
        !shot.Entity.ActiveSelf && Manager.ObjectPoolBullet!.pools.TryGetValue(shot.Type, out Queue<BattleProjectileBase>? queue) && queue.Contains(shot);
}
