/*
 * Shares the thunder blast's 0.9 scale and inherited ApplyBullet, differing in pool kind and sound
 * 38.
 */
namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>A thunderstorm strike.</summary>
public sealed class BattleExplosionThunderStorm : BattleStandardExplosion
{
    public override BulletId Type => BulletId.THUNDERSTORM_EXPLOSION;

    public override float BaseScale => 0.9f;

    public override int SoundIndex => 38;
}
