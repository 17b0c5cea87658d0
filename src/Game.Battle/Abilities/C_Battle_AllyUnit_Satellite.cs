using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Sound;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// One satellite on the ring around the wizard. It is never used up: it passes through enemies and strikes each one
/// whose contact with it begins, with the character's satellite damage, or, once the run gave satellites a blast
/// area, sets off a small blast on the enemy instead.
/// </summary>
public sealed class C_Battle_AllyUnit_Satellite : Component, ITriggerListener
{
    private readonly BattleProjectileBase.UnitApplyBullet _payload = new();

    /// <summary>The player's character, whose stats each hit reads; set by the template.</summary>
    public C_Battle_AllyUnit? BattleAllyUnit;

    /// <summary>Played once at the satellite when it hits without a blast; may be empty.</summary>
    public Template? FxOnHitSource;

    /// <summary>Enemies struck directly, and blasts set off, in this run.</summary>
    public int Hits { get; private set; }

    public int Blasts { get; private set; }

    /// <summary>Whether the satellite object itself is shown.</summary>
    public bool activeSelf => Entity.ActiveSelf;

    /// <summary>Shows or hides the satellite, touching it only when that changes something.</summary>
    public void SetActive(bool value)
    {
        if (Entity.ActiveSelf != value)
            Entity.SetActive(value);
    }

    /// <summary>The hit effect, once at the satellite.</summary>
    public void PlayFxReact()
    {
        if (FxOnHitSource is not null)
            GlobalFxFactory.Instance.Get(FxOnHitSource, null, Transform.Position)?.ForceStopEffect(0f);
    }

    public void OnTriggerEnter(ColliderBase other)
    {
        if (other.Entity.Tag != C_Battle_AllyUnit.EnemyTag || other.Entity.GetComponent<C_Battle_EnemyUnit>() is not { } enemy
            || BattleAllyUnit is not { } unit)
            return;
        if (unit.applyStat.SatelliteExplosionArea > 0f && StrikeWithBlast(unit, enemy))
            return;
        V_SoundManager.Instance.PlaySound("Etc", 4);
        PlayFxReact();
        Hits++;
        enemy.Unit_Damage(unit.applyStat.SatelliteDamage, 0f, 0f, C_Battle_AllyUnit.Satellite_DeathAttackRan, 0f, 0f);
    }

    // The blast plays its own sound; the satellite's hit effect and direct damage are left out.
    private bool StrikeWithBlast(C_Battle_AllyUnit unit, C_Battle_EnemyUnit enemy)
    {
        ExplosionStrike.Fill(_payload, unit.applyStat.SatelliteDamage, C_Battle_AllyUnit.Satellite_DeathAttackRan, unit.applyStat.SatelliteExplosionArea);
        if (ExplosionStrike.Arm(unit.BattleManager, BattleProjectileBase.BulletId.SATELLITE_EXPLOSION, BattleProjectileBase.ExplosionId.Satellite,
                ExplosionStrike.Plane(enemy.Transform.Position), _payload))
            Blasts++;
        return true;
    }
}
