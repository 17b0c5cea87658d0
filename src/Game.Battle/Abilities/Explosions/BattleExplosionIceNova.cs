using System.Numerics;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>The ice nova: its frost stays able to hit for the character's ice-nova time, and its visual grows with the area.</summary>
public sealed class BattleExplosionIceNova : BattleExplosionBase
{
    public override BulletId Type => BulletId.ICENOVA_EXPLOSION;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        delayBoxCollider = BattleManager?.AllyUnit?.applyStat.IceNovaTime ?? explosionWaitTime;
        baseExplosionScale = new Vector3(0.75f, 0.75f, 1f);
        StartExplosionAnimation();
        PlayExplosionSound(12);
        if (FxOnTravel is { } visual)
            visual.Transform.LocalScale *= BulletStat.ExplosionArea;
    }
}
