using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// A blizzard shard: armed and visible, it strikes only when its animation reaches the impact and calls
/// <see cref="StartExplosion"/>; the payload's freeze time freezes what it hits.
/// </summary>
public sealed class BattleExplosionBlizzard : BattleExplosionBase
{
    /// <summary>Played once where the shard lands (may be empty).</summary>
    public Template? FxOnStartExplosion;

    public override BulletId Type => BulletId.BLIZZARD_EXPLOSION;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        baseExplosionScale = new Vector3(0.725f, 0.725f, 1f);
    }

    /// <summary>The impact, called by the shard's animation.</summary>
    public void StartExplosion()
    {
        PlayExplosionSound(17);
        PlayOnce(FxOnStartExplosion);
        StartExplosionAnimation();
    }
}
