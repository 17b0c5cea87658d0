/*
 * Supplies the pool kind, scale 0.9 and sound 7 that the inherited ApplyBullet reads at each
 * firing.
 */
namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>A lightning strike.</summary>
public sealed class BattleExplosionThunder : BattleStandardExplosion
{
    public override BulletId Type => BulletId.THUNDER_EXPLOSION;

    public override float BaseScale => 0.9f;

    public override int SoundIndex => 7;
}
