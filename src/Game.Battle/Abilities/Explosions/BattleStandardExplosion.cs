namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// A blast that hits at once: its visual, its base scale, the standard hit routine and its sound. The kinds differ
/// only in their pool kind, base scale and sound.
/// </summary>
public abstract class BattleStandardExplosion : BattleExplosionBase
{
    /// <summary>The kind's base scale (x and y).</summary>
    public abstract float BaseScale { get; }

    /// <summary>The kind's "Explosion" sound.</summary>
    public abstract int SoundIndex { get; }

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        baseExplosionScale = new System.Numerics.Vector3(BaseScale, BaseScale, 1f);
        StartExplosionAnimation();
        PlayExplosionSound(SoundIndex);
    }
}
