using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// A meteor: it falls for <see cref="FallTime"/>, then lands with its blast and leaves a burning landing zone. The
/// blast itself strikes nobody; the meteor's damage is the landing zone's.
/// </summary>
public sealed class BattleExplosionMeteor : BattleExplosionBase
{
    private readonly WaitForSeconds _fallWait = new(0f);
    private readonly ProjectileRoutine _fallRoutine;

    public BattleExplosionMeteor() => _fallRoutine = new ProjectileRoutine(FallStep);

    /// <summary>Seconds the meteor falls before it lands.</summary>
    public float FallTime = 0.34f;

    /// <summary>The falling meteor's look, shown only while it falls.</summary>
    public Entity? FxMeteor;

    public override BulletId Type => BulletId.METEOR_EXPLOSION;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        baseExplosionScale = new Vector3(1.24f, 1.24f, 1f);
        StartTask(_fallRoutine);
    }

    /// <summary>The fall and the landing.</summary>
    public IEnumerator MeteorA_Animation() => _fallRoutine;

    private bool FallStep(int step, out object? wait)
    {
        if (step == 0)
        {
            FxMeteor?.SetActive(true);
            _fallWait.Seconds = FallTime;
            wait = _fallWait;
            return true;
        }
        wait = null;
        StartExplosionAnimation();
        FxMeteor?.SetActive(false);
        StartMeteorLand();
        return false;
    }

    /// <summary>The landing: its sound and the landing zone.</summary>
    public void StartMeteorLand()
    {
        PlayExplosionSound(9);
        MakeLandingZone(C_Battle_AllyMeteorLand.MeteorKind);
    }

    /// <summary>The meteor's blast damages no enemy.</summary>
    public override void OnContactBegin(ProjectileContact contact)
    {
    }
}
