using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// The shooting star: seven times the strike's damage in a small core for its first 0.04 s, then a ring almost
/// four times as wide at a seventh of that; an enemy is hit once, by whichever part its contact began in. It strikes
/// when its animation reaches the impact and calls <see cref="StartExplosion"/>.
/// </summary>
public sealed class BattleExplosionShootingStar : BattleExplosionBase
{
    public const float CoreRadius = 0.275f, RingRadius = 0.95f;
    public const float CoreDamage = 7f, RingShare = 0.142f;

    private readonly WaitForSeconds _stepWait = new(0.04f);
    private readonly ProjectileRoutine _starRoutine;

    public BattleExplosionShootingStar() => _starRoutine = new ProjectileRoutine(StarStep);

    /// <summary>Played once where the star lands (may be empty).</summary>
    public Template? FxOnStartExplosion;

    public override BulletId Type => BulletId.SHOOTINGSTAR_EXPLOSION;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        baseExplosionScale = new Vector3(0.725f, 0.725f, 1f);
        BulletStat.Attack *= CoreDamage;
        SetContactRadius(CoreRadius);
    }

    /// <summary>The impact, called by the star's animation.</summary>
    public void StartExplosion()
    {
        PlayExplosionSound(34);
        PlayOnce(FxOnStartExplosion);
        StartTask(_starRoutine);
    }

    /// <summary>The core-and-ring routine.</summary>
    public IEnumerator Explosion34_Animation() => _starRoutine;

    private bool StarStep(int step, out object? wait)
    {
        switch (step)
        {
            case 0:
                SetContactArea(true);
                float area = BulletStat.ExplosionArea;
                if (Transform_ObjExplosion is not null)
                    Transform_ObjExplosion.LocalScale = new Vector3(0.725f * area, 0.725f * area, 1f);
                wait = _stepWait;
                return true;
            case 1:
                BulletStat.Attack *= RingShare;
                SetContactRadius(RingRadius);
                wait = _stepWait;
                return true;
            default:
                wait = null;
                SetContactArea(false);
                RemoveBullet(0f);
                return false;
        }
    }
}
