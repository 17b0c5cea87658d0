using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// One eruption of the volcano (its number, 0 to 2, in the payload's special value): it goes off after a random
/// delay that grows with the number, hits as a standard blast and leaves a landing zone of the volcano's kind.
/// </summary>
public sealed class BattleExplosionVolcano : BattleExplosionBase
{
    private readonly WaitForSeconds _eruptionWait = new(0f);
    private readonly ProjectileRoutine _eruptionRoutine;

    public BattleExplosionVolcano() => _eruptionRoutine = new ProjectileRoutine(EruptionStep);

    public override BulletId Type => BulletId.VOLCANO_EXPLOSION;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        baseExplosionScale = new Vector3(0.92f, 0.92f, 1f);
        StartTask(_eruptionRoutine);
    }

    /// <summary>The delay and the eruption.</summary>
    public IEnumerator MeteorB_Animation() => _eruptionRoutine;

    private bool EruptionStep(int step, out object? wait)
    {
        if (step == 0)
        {
            _eruptionWait.Seconds = Random.Range(0.15f, 0.3f) * BulletStat.SpecialVar;
            wait = _eruptionWait;
            return true;
        }
        wait = null;
        StartExplosionAnimation();
        PlayExplosionSound(32);
        MakeLandingZone(C_Battle_AllyMeteorLand.VolcanoKind);
        return false;
    }
}
