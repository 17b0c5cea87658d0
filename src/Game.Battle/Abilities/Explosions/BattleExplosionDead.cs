/*
 * Supplies the death blast's kind, scale and sound as constant overrides; the behaviour itself is
 * inherited from BattleStandardExplosion.
 */
namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>A dying enemy's death blast.</summary>
public sealed class BattleExplosionDead : BattleStandardExplosion
{
    public override BulletId Type => BulletId.DEAD_EXPLOSION;

    public override float BaseScale => 1.51f;

    public override int SoundIndex => 24;
}
