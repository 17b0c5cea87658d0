/*
 * Carries a tornado forward in fixed steps, run by one kept routine that the constructor builds
 * around TravelStep and StartMoving starts. TornadoAttack stores the speed and passes the rest to
 * the base's Fire. Each step counts its time and grows the body, then either removes the tornado
 * or moves it and waits.
 */
using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Effects;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The travelling tornado: it spins out along its angle a fixed distance per 0.025 s step, widening every step, and
/// is gone when its steps add up to its time.
/// </summary>
public sealed class C_Battle_BulletTornado : BattleTornado
{
    public const float StepSeconds = 0.025f, StepDistance = 0.022f;

    private readonly WaitForSeconds _stepWait = new(StepSeconds);
    private readonly ProjectileRoutine _travel;

    public C_Battle_BulletTornado() => _travel = new ProjectileRoutine(TravelStep);

    public override BulletId Type => BulletId.TORNADO_TORNADO;

    public float UnitApply_TornadoSpeed { get; private set; }

    /// <summary>Seconds of steps done.</summary>
    public float ApplyTornadoDuration { get; private set; }

    protected override int HitSound => 8;

    /// <summary>Fires the tornado the caller has taken, activated and placed.</summary>
    public void TornadoAttack(ExplosionId PApply_ExplosionID, Vector2 fromPosition, Vector2 toPosition, UnitApplyBullet bulletStat,
        float EUnitApply_TornadoSize, float EUnitApply_TornadoSizeExpand, float EUnitApply_TornadoSpeed, float EUnitApply_TornadoTime)
    {
        // Fire takes no speed, so it is stored before the call for TravelStep to read.
        UnitApply_TornadoSpeed = EUnitApply_TornadoSpeed;
        Fire(PApply_ExplosionID, fromPosition, toPosition, bulletStat, EUnitApply_TornadoSize, EUnitApply_TornadoSizeExpand, EUnitApply_TornadoTime);
    }

    public IEnumerator Tornado_MovingA() => _travel;

    protected override Vector3 BodyScale(float s) => new(s, s, 1f);

    protected override float TravelFxLifetime(FxDefault fx) => UnitApply_TornadoTime;

    protected override void StartMoving() => StartTask(_travel);

    private bool TravelStep(int step, out object? wait)
    {
        wait = null;
        // The routine is reused, so step 0 clears the count of an earlier flight; it moves the
        // body without widening it.
        if (step == 0)
        {
            ApplyTornadoDuration = 0f;
        }
        else
        {
            ApplyTornadoDuration += StepSeconds;
            Vector3 scale = Body.LocalScale;
            Body.LocalScale = new Vector3(scale.X + ApplyTornadoExpand, scale.Y + ApplyTornadoExpand, scale.Z);
            if (FxOnTravel is { } fx)
            {
                Vector3 grown = Body.LocalScale;
                // Stays 0.5 larger than the body, with the depth taken from the width.
                fx.Transform.LocalScale = new Vector3(grown.X + 0.5f, grown.Y + 0.5f, grown.X + 0.5f);
            }
        }
        // Tested before the move: with a time of 0.05, steps 0 and 1 move the body, and step 2
        // widens it and ends the flight. A time of zero or less ends it at step 0, unmoved.
        if (!(ApplyTornadoDuration < UnitApply_TornadoTime))
        {
            RemoveBullet(0f);
            return false;
        }
        Body.Position += Transform.Right * (UnitApply_TornadoSpeed * StepDistance);
        wait = _stepWait;
        return true;
    }
}
