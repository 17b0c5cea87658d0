using System.Numerics;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;
using UnitApplyBullet = Ondravel.Game.Battle.Abilities.BattleProjectileBase.UnitApplyBullet;

namespace Ondravel.Game.Battle.Abilities.Strikes;

/// <summary>
/// How the strike, ghost and satellite abilities raise a blast: an explosion of the pool kind taken from the run's
/// projectile pool, activated, placed with z 0 and armed with a payload whose fields all start at zero (no critical
/// chance, no damage bonus) but the ones the caller sets. The blast copies the payload, so one record per ability
/// serves every strike without allocating.
/// </summary>
public static class ExplosionStrike
{
    /// <summary>A payload of the attack, the instant-kill chance and the area, every other field zero.</summary>
    public static UnitApplyBullet Fill(UnitApplyBullet payload, float attack, float deathAttackRan, float explosionArea,
        float freezeTime = 0f, float specialVar = 0f)
    {
        ArgumentNullException.ThrowIfNull(payload);
        payload.Clear();
        payload.Attack = attack;
        payload.DeathAttackRan = deathAttackRan;
        payload.ExplosionArea = explosionArea;
        payload.FreezeTime = freezeTime;
        payload.SpecialVar = specialVar;
        return payload;
    }

    /// <summary>Raises the blast at (x, y, 0); false when the pool has no object of that kind (it reports it).</summary>
    public static bool Arm(C_Battle_Manager? manager, BulletId kind, ExplosionId explosionId, Vector2 at, UnitApplyBullet payload)
    {
        if (manager?.GetBulletObject(kind) is not BattleExplosionBase blast)
            return false;
        blast.SetActive(true);
        blast.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        blast.ExplosionAttack(explosionId, payload);
        return true;
    }

    /// <summary>The x-y place of a position.</summary>
    public static Vector2 Plane(Vector3 position) => new(position.X, position.Y);
}
