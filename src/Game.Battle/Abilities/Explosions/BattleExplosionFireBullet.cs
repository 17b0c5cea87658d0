/*
 * Sets the fire-bullet blast apart by constants alone: the inherited class reads them through
 * overrides, and no state is added here.
 */
namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>The basic attack's fire-bullet blast.</summary>
public sealed class BattleExplosionFireBullet : BattleStandardExplosion
{
    public override BulletId Type => BulletId.FIREBULLET_EXPLOSION;

    public override float BaseScale => 1.02f;

    public override int SoundIndex => 1;
}
