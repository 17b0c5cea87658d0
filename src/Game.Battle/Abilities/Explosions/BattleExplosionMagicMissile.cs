using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// The magic missile's blast: its area varies by a random factor, and a blast raised by a missile (special value 0)
/// is followed once, a moment later, by a second blast at the same place that raises nothing further.
/// </summary>
public sealed class BattleExplosionMagicMissile : BattleExplosionBase
{
    private readonly WaitForSeconds _followWait = new(0f);
    private readonly ProjectileRoutine _followRoutine;

    public BattleExplosionMagicMissile() => _followRoutine = new ProjectileRoutine(FollowStep);

    public override BulletId Type => BulletId.MAGICMISSILE_EXPLOSION;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        BulletStat.ExplosionArea *= Random.Range(0.75f, 1.5f);
        baseExplosionScale = new Vector3(1.2f, 1.2f, 1f);
        bool first = BulletStat.SpecialVar == 0f;
        StartExplosionAnimation();
        if (first)
            StartTask(_followRoutine);
        PlayExplosionSound(44);
    }

    /// <summary>The follow-up blast's routine.</summary>
    public System.Collections.IEnumerator Explosion_MagicMissile() => _followRoutine;

    private bool FollowStep(int step, out object? wait)
    {
        if (step == 0)
        {
            _followWait.Seconds = Random.Range(0.15f, 0.25f);
            wait = _followWait;
            return true;
        }
        wait = null;
        if (BattleManager?.GetBulletObject(BulletId.MAGICMISSILE_EXPLOSION) is BattleExplosionBase next)
        {
            Vector3 at = (Transform_ObjExplosion ?? Transform).Position;
            next.Transform.Position = new Vector3(at.X, at.Y, 0f);
            next.SetActive(true);
            // The follow-up copies the payload into its own record before this one changes again.
            float special = BulletStat.SpecialVar;
            BulletStat.SpecialVar = 1f;
            next.ExplosionAttack(ExplosionId.MagicMissile, BulletStat);
            BulletStat.SpecialVar = special;
        }
        return false;
    }
}
