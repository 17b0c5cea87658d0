using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;
using UnitApplyBullet = Ondravel.Game.Battle.Abilities.BattleProjectileBase.UnitApplyBullet;

namespace Ondravel.Game.Battle.Abilities.Strikes;

/// <summary>
/// The ice nova: every <c>IceNovaPSpeed</c> seconds a freezing burst from the wizard's position; after the ice-age
/// evolution four growing steps 0.3 s apart, each with its step number.
/// </summary>
public sealed class AllyAbilityIceNova : AllyAbilityBase
{
    public const int IceAgeSteps = 4;
    public const float BetweenSteps = 0.3f;

    private readonly WaitForSeconds _waitCooldown = new(1f);
    private readonly WaitForSeconds _waitStep = new(BetweenSteps);
    private readonly UnitApplyBullet _payload = new();

    /// <summary>The step number of the current ice age (0 to 3).</summary>
    public float iceNovaAreaNum;

    /// <summary>Bursts and steps armed in this run.</summary>
    public int Strikes { get; private set; }

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.IceNova_P);

    protected override IEnumerator Attack()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        _waitCooldown.Seconds = unit.applyStat.IceNovaPSpeed;
        yield return _waitCooldown;
        while (true)
        {
            if (unit.BulletID_IceNova == BulletId.ICENOVA_EXPLOSION)
            {
                CreateBulletIceNova(unit.Transform.Position);
            }
            else if (unit.BulletID_IceNova == BulletId.ICEAGE_EXPLOSION)
            {
                iceNovaAreaNum = 0f;
                for (int i = 0; i < IceAgeSteps; i++)
                {
                    CreateBulletIceAge(unit.Transform.Position);
                    yield return _waitStep;
                }
            }
            _waitCooldown.Seconds = unit.applyStat.IceNovaPSpeed;
            yield return _waitCooldown;
        }
    }

    /// <summary>A freezing burst at the target.</summary>
    public void CreateBulletIceNova(Vector3 targetPosition)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        ExplosionStrike.Fill(_payload, unit.applyStat.IceNovaDamage, unit.applyStat.DeathAttackRan, unit.applyStat.IceNovaArea, unit.applyStat.IceNovaFreezeTime);
        if (ExplosionStrike.Arm(BattleManager, BulletId.ICENOVA_EXPLOSION, ExplosionId.IceNova, ExplosionStrike.Plane(targetPosition), _payload))
            Strikes++;
    }

    /// <summary>One ice-age step at the target, with the step's number; the number then grows by one.</summary>
    public void CreateBulletIceAge(Vector3 targetPosition)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        ExplosionStrike.Fill(_payload, unit.applyStat.IceNovaDamage, unit.applyStat.DeathAttackRan, unit.applyStat.IceNovaArea,
            unit.applyStat.IceNovaFreezeTime, iceNovaAreaNum);
        iceNovaAreaNum += 1f;
        if (ExplosionStrike.Arm(BattleManager, BulletId.ICEAGE_EXPLOSION, ExplosionId.IceAge, ExplosionStrike.Plane(targetPosition), _payload))
            Strikes++;
    }
}
