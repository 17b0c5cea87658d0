/*
 * Arms the blast through the base, then sets its scale and angle before the animation and sound
 * start.
 */
using System.Numerics;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>The transcendence bolt's blast, turned to a random whole angle.</summary>
public sealed class BattleExplosionTranscendence : BattleExplosionBase
{
    public override BulletId Type => BulletId.TRANSCENDENCE_EXPLOSION;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        baseExplosionScale = new Vector3(0.92f, 0.92f, 1f);
        // Without this transform the turn is skipped, and the blast still animates and sounds.
        if (Transform_ObjExplosion is not null)
            Transform_ObjExplosion.Rotation = Random.Range(0, 360);
        StartExplosionAnimation();
        PlayExplosionSound(8);
    }
}
