/*
 * Specialises BattleStandardExplosion through three constant overrides, so every fireball blast
 * reports the same kind, scale and sound index.
 */
namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>The bomb ability's fireball blast.</summary>
public sealed class BattleExplosionFireBall : BattleStandardExplosion
{
    public override BulletId Type => BulletId.FIREBALL_EXPLOSION;

    public override float BaseScale => 1.45f;

    public override int SoundIndex => 6;
}
