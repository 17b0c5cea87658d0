using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Sound;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;
using UnitApplyBullet = Ondravel.Game.Battle.Abilities.BattleProjectileBase.UnitApplyBullet;

namespace Ondravel.Game.Battle.Abilities.Strikes;

/// <summary>
/// The thunderstorm, the lightning's evolution: 2 to 4 bursts of up to <c>ThunderNum</c> strikes at random points
/// around the wizard (±3.1 across, ±4.5 up and down), each burst followed by 0.15 s, with <c>ThunderPSpeed</c> before
/// the first burst and after the last. A strike happens only while an enemy stands within reach; the search decides
/// whether, not where. It is on exactly while the character's thunder kind is the storm's.
/// </summary>
public sealed class AllyAbilityThunderstorm : AllyAbilityBase
{
    public const float HalfWidth = 3.1f, HalfHeight = 4.5f;
    public const float AfterBurst = 0.15f;

    private readonly WaitForSeconds _waitCooldown = new(1f);
    private readonly WaitForSeconds _waitStrike = new(1f);
    private readonly WaitForSeconds _waitBurst = new(AfterBurst);
    private readonly UnitApplyBullet _payload = new();

    /// <summary>Strikes in this run.</summary>
    public int Strikes { get; private set; }

    /// <summary>Bursts begun in this run, with or without a strike.</summary>
    public int Bursts { get; private set; }

    protected override void CheckAbility()
    {
        bool on = AllyUnit!.BulletID_Thunder == BulletId.THUNDERSTORM_EXPLOSION;
        if (on && !IsActive)
            StartAttack();
        else if (!on && IsActive)
            StopAttack();
    }

    protected override IEnumerator Attack()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        _waitCooldown.Seconds = unit.applyStat.ThunderPSpeed;
        yield return _waitCooldown;
        while (true)
        {
            int bursts = Random.Range(2, 5);
            for (int burst = 0; burst < bursts; burst++)
            {
                Bursts++;
                for (int y = 0; y < unit.applyStat.ThunderNum; y++)
                {
                    if (!EnemyInReach(unit))
                        continue;
                    V_SoundManager.Instance.PlaySound("Explosion", 38);
                    CreateBullet(unit.Transform.Position);
                    _waitStrike.Seconds = unit.applyStat.ThunderDSpeed;
                    yield return _waitStrike;
                }
                yield return _waitBurst;
            }
            _waitCooldown.Seconds = unit.applyStat.ThunderPSpeed;
            yield return _waitCooldown;
        }
    }

    /// <summary>A storm strike at a random point around the target.</summary>
    public void CreateBullet(Vector3 targetPosition)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        var at = new Vector2(targetPosition.X + Random.Range(-HalfWidth, HalfWidth), targetPosition.Y + Random.Range(-HalfHeight, HalfHeight));
        ExplosionStrike.Fill(_payload, unit.applyStat.ThunderDamage, unit.applyStat.DeathAttackRan, unit.applyStat.ThunderArea);
        if (ExplosionStrike.Arm(BattleManager, BulletId.THUNDERSTORM_EXPLOSION, ExplosionId.ThunderStorm, at, _payload))
            Strikes++;
    }

    private bool EnemyInReach(C_Battle_AllyUnit unit)
    {
        if (BattleManager is not { } manager)
            return false;
        manager.GetNearestEnemyAndDistance(Transform.Position, out float distance, out Entity? enemy);
        return enemy is not null && distance <= unit.ApplyThunderRange;
    }
}
