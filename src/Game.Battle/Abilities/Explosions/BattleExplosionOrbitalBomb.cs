using System.Numerics;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// The orbital bomb: one arming in twenty rolls the strong variant (triple damage, a wider area, the id
/// <see cref="BattleProjectileBase.ExplosionId.OrbitalBombHigh"/>); every arming rolls again and sets its area anew.
/// </summary>
public sealed class BattleExplosionOrbitalBomb : BattleExplosionBase
{
    public const float Radius = 0.39f, StrongRadius = 0.45f;
    public const float Scale = 1.18f, StrongScale = 3f;

    public override BulletId Type => BulletId.ORBITALBOMB_EXPLOSION;

    /// <summary>This arming rolled the strong variant.</summary>
    public bool IsStrong { get; private set; }

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        IsStrong = Random.Range(1, 21) == 1;
        float radius = Radius, scale = Scale;
        if (IsStrong)
        {
            BulletStat.Attack *= 3f;
            Apply_ExplosionID = ExplosionId.OrbitalBombHigh;
            radius = StrongRadius;
            scale = StrongScale;
        }
        SetContactRadius(radius);
        baseExplosionScale = new Vector3(scale, scale, 1f);
        StartExplosionAnimation();
        PlayExplosionSound(41);
    }
}
