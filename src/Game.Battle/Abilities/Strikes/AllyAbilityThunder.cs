using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;
using UnitApplyBullet = Ondravel.Game.Battle.Abilities.BattleProjectileBase.UnitApplyBullet;

namespace Ondravel.Game.Battle.Abilities.Strikes;

/// <summary>
/// Lightning: salvos of <c>ThunderNum</c> bolts on the nearest enemy within reach, <c>ThunderDSpeed</c> apart, with
/// <c>ThunderPSpeed</c> before the first and after the last; without an enemy in reach it looks again every 0.1 s.
/// After the orbital evolution the bolts are orbital bombs. A count below 1 strikes nothing and waits a full
/// cooldown, so a salvo never runs without end (counted as <see cref="AbilitySalvo"/> says).
/// </summary>
public sealed class AllyAbilityThunder : AllyAbilityBase
{
    public const float SearchInterval = 0.1f;

    private readonly WaitForSeconds _waitCooldown = new(1f);
    private readonly WaitForSeconds _waitBetween = new(1f);
    private readonly WaitForSeconds _waitSearch = new(SearchInterval);
    private readonly UnitApplyBullet _payload = new();

    /// <summary>Bolts struck in this run.</summary>
    public int Strikes { get; private set; }

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.Thunder_P);

    protected override IEnumerator Attack()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        _waitCooldown.Seconds = unit.applyStat.ThunderPSpeed;
        yield return _waitCooldown;
        var salvo = new AbilitySalvo();
        while (true)
        {
            if (salvo.IsEmpty(unit.applyStat.ThunderNum))
            {
                // Nothing to strike in this salvo: the full cooldown, then a fresh count.
                _waitCooldown.Seconds = unit.applyStat.ThunderPSpeed;
                yield return _waitCooldown;
                continue;
            }
            if (!FindTarget(unit, out Vector3 target))
            {
                yield return _waitSearch;
                continue;
            }
            if (unit.BulletID_Thunder == BulletId.ORBITALBOMB_EXPLOSION)
                CreateBulletOrbitalBomb(target);
            else
                CreateBulletThunder(target);
            if (salvo.Fired(unit.applyStat.ThunderNum))
            {
                _waitCooldown.Seconds = unit.applyStat.ThunderPSpeed;
                yield return _waitCooldown;
            }
            else
            {
                _waitBetween.Seconds = unit.applyStat.ThunderDSpeed;
                yield return _waitBetween;
            }
        }
    }

    /// <summary>A lightning bolt on the target.</summary>
    public void CreateBulletThunder(Vector3 targetPosition) =>
        Strike(BulletId.THUNDER_EXPLOSION, ExplosionId.Thunder, targetPosition);

    /// <summary>An orbital bomb on the target.</summary>
    public void CreateBulletOrbitalBomb(Vector3 targetPosition) =>
        Strike(BulletId.ORBITALBOMB_EXPLOSION, ExplosionId.OrbitalBomb, targetPosition);

    /// <summary>The nearest enemy to the ability, when it stands within the thunder's reach.</summary>
    public bool FindTarget(C_Battle_AllyUnit unit, out Vector3 target)
    {
        target = default;
        if (BattleManager is not { } manager)
            return false;
        manager.GetNearestEnemyAndDistance(Transform.Position, out float distance, out Entity? enemy);
        if (enemy is null || distance > unit.ApplyThunderRange)
            return false;
        target = enemy.Transform.Position;
        return true;
    }

    private void Strike(BulletId kind, ExplosionId id, Vector3 at)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        ExplosionStrike.Fill(_payload, unit.applyStat.ThunderDamage, unit.applyStat.DeathAttackRan, unit.applyStat.ThunderArea);
        if (ExplosionStrike.Arm(BattleManager, kind, id, ExplosionStrike.Plane(at), _payload))
            Strikes++;
    }
}
