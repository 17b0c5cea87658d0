using System.Numerics;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The magma orb, the energy orb's first evolution: at the end of its steps it bursts into a magma explosion with
/// four times its attack over the character's orb burst area (also when the orb itself had no area). An orb ended by
/// its last pierce does not burst.
/// </summary>
public sealed class C_Battle_BulletMagmaOrb : BattleEnergyOrb
{
    // The burst's payload; the explosion copies it into its own record.
    private readonly UnitApplyBullet _burstStat = new();

    public override BulletId Type => BulletId.MagmaOrb;

    protected override float ScaleFactor => 0.58f;

    protected override void OnFlightEnd()
    {
        if (BattleManager?.ObjectPoolBullet?.GetEntityFromPool(BulletId.MAGMAORB_EXPLOSION) is BattleExplosionBase burst)
        {
            Vector3 at = Transform.Position;
            burst.Transform.Position = new Vector3(at.X, at.Y, 0f);
            burst.SetActive(true);
            _burstStat.CopyFrom(BulletStat);
            _burstStat.Attack *= 4f;
            _burstStat.ExplosionArea = BattleManager.AllyUnit?.applyStat.EnergyBulletExplosionArea ?? 0f;
            burst.ExplosionAttack(ExplosionId.MagmaOrb, _burstStat);
        }
        base.OnFlightEnd();
    }
}
