using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Sound;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;
using UnitApplyBullet = Ondravel.Game.Battle.Abilities.BattleProjectileBase.UnitApplyBullet;

namespace Ondravel.Game.Battle.Abilities.Strikes;

/// <summary>
/// The blizzard: every <c>BlizzardPSpeed</c> seconds a shower of <c>BlizzardNum</c> freezing ice blasts around the
/// wizard (±2.72 across, ±3.45 up and down), <c>BlizzardASpeed</c> apart, opened by the shower's start effect; after
/// the shooting-star evolution the drops are shooting stars, without the start effect and without freezing.
/// </summary>
public sealed class AllyAbilityBlizzard : AllyAbilityBase
{
    public const float HalfWidth = 2.72f, HalfHeight = 3.45f;

    /// <summary>Seconds an ice blast freezes what it hits.</summary>
    public const float BlizzardFreezeTime = 1f;

    private readonly WaitForSeconds _waitCooldown = new(1f);
    private readonly WaitForSeconds _waitDrop = new(1f);
    private readonly UnitApplyBullet _payload = new();

    /// <summary>Drops armed in this run.</summary>
    public int Strikes { get; private set; }

    /// <summary>Showers that opened with the start effect.</summary>
    public int ShowerStarts { get; private set; }

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.Blizzard_P);

    protected override IEnumerator Attack()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        _waitCooldown.Seconds = unit.applyStat.BlizzardPSpeed;
        yield return _waitCooldown;
        while (true)
        {
            bool ice = unit.BulletID_Blizzard == BulletId.BLIZZARD_EXPLOSION;
            if (ice && unit.FxOnBlizzardStart is { } start)
            {
                ShowerStarts++;
                GlobalFxFactory.Instance.Get(start, unit.Transform, unit.Transform.Position)?.ForceStopEffect(0f);
            }
            for (int i = 0; i < unit.applyStat.BlizzardNum; i++)
            {
                V_SoundManager.Instance.PlaySound("Etc", unit.SoundID_BlizzardFall);
                if (unit.BulletID_Blizzard == BulletId.BLIZZARD_EXPLOSION)
                    CreateBulletBlizzard(unit.Transform.Position);
                else
                    CreateBulletShootingStar(unit.Transform.Position);
                _waitDrop.Seconds = unit.applyStat.BlizzardASpeed;
                yield return _waitDrop;
            }
            _waitCooldown.Seconds = unit.applyStat.BlizzardPSpeed;
            yield return _waitCooldown;
        }
    }

    /// <summary>A freezing ice blast around the wizard.</summary>
    public void CreateBulletBlizzard(Vector3 unitPosition) =>
        Drop(BulletId.BLIZZARD_EXPLOSION, ExplosionId.Blizzard, unitPosition, BlizzardFreezeTime);

    /// <summary>A shooting star around the wizard.</summary>
    public void CreateBulletShootingStar(Vector3 unitPosition) =>
        Drop(BulletId.SHOOTINGSTAR_EXPLOSION, ExplosionId.ShootingStar, unitPosition, 0f);

    private void Drop(BulletId kind, ExplosionId id, Vector3 around, float freezeTime)
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        GameRandom random = BattleManager!.Random;
        float x = random.Range(-HalfWidth, HalfWidth);
        float y = random.Range(-HalfHeight, HalfHeight);
        ExplosionStrike.Fill(_payload, unit.applyStat.BlizzardDamage, unit.applyStat.DeathAttackRan, unit.applyStat.BlizzardArea, freezeTime);
        if (ExplosionStrike.Arm(BattleManager, kind, id, new Vector2(around.X + x, around.Y + y), _payload))
            Strikes++;
    }
}
