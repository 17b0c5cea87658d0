using System.Numerics;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// One of the four steps of the ice age (the step number in the payload's special value): each step's area is
/// 0.55 larger than the first's, and the last step's frost stays for the character's ice-nova time.
/// </summary>
public sealed class BattleExplosionIceAge : BattleExplosionBase
{
    /// <summary>The last step, which lingers.</summary>
    public const float LastStep = 3f;

    public override BulletId Type => BulletId.ICEAGE_EXPLOSION;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        float step = BulletStat.SpecialVar;
        delayBoxCollider = step < LastStep ? 0.048f : BattleManager?.AllyUnit?.applyStat.IceNovaTime ?? explosionWaitTime;
        BulletStat.ExplosionArea *= 1f + 0.55f * step;
        baseExplosionScale = new Vector3(0.75f, 0.75f, 1f);
        StartExplosionAnimation();
        PlayExplosionSound(35);
        if (FxOnTravel is { } visual)
            visual.Transform.LocalScale *= BulletStat.ExplosionArea;
    }
}
