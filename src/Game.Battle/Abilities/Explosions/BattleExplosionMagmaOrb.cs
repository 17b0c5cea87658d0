/*
 * Gives BattleStandardExplosion the magma orb's fixed kind, scale and sound index, adding neither
 * fields nor steps of its own.
 */
namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>The magma orb's blast.</summary>
public sealed class BattleExplosionMagmaOrb : BattleStandardExplosion
{
    public override BulletId Type => BulletId.MAGMAORB_EXPLOSION;

    public override float BaseScale => 1.385f;

    public override int SoundIndex => 33;
}
