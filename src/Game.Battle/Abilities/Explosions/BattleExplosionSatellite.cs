/*
 * Defines the satellite blast purely by overridden constants, leaving arming, contact and removal
 * to the classes it inherits from.
 */
namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>A satellite's blast on contact.</summary>
public sealed class BattleExplosionSatellite : BattleStandardExplosion
{
    public override BulletId Type => BulletId.SATELLITE_EXPLOSION;

    public override float BaseScale => 1.2f;

    public override int SoundIndex => 5;
}
