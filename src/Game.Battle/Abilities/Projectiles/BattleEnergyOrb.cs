using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The energy ability's orbs: they move a fixed distance per 0.03 s step whatever the frame rate, each step 0.89
/// times the last, for a number of steps drawn per shot around the character's orb time (rounded half to even), and
/// end there unless their last pierce ends them first. The kinds differ in scale and in what their end does.
/// </summary>
public abstract class BattleEnergyOrb : BattleProjectileBase
{
    public const float StepSeconds = 0.03f, StepDistance = 0.025f, SlowDown = 0.89f;

    private readonly WaitForSeconds _stepWait = new(StepSeconds);
    private readonly ProjectileRoutine _flight;

    protected BattleEnergyOrb() => _flight = new ProjectileRoutine(FlightStep);

    /// <summary>The current step's speed factor.</summary>
    public float applySpeedRatio { get; private set; }

    /// <summary>Steps this shot lives.</summary>
    public float applyEnergyBulletTime { get; private set; }

    /// <summary>Steps done.</summary>
    public int i { get; private set; }

    /// <summary>The steps of an orb: the character's orb time times the shot's draw, to the nearest whole, halves to even.</summary>
    public static float StepCount(float energyBulletTime, float draw) => MathF.Round(energyBulletTime * draw, MidpointRounding.ToEven);

    /// <summary>Start scale per unit of size.</summary>
    protected abstract float ScaleFactor { get; }

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        float s = BulletSize * ScaleFactor;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (ProjectileCollider is { } contact)
            contact.Enabled = true;
        OnScaled();
        StartTask(_flight);
    }

    /// <summary>The flight.</summary>
    public IEnumerator EnergyBullet_Moving() => _flight;

    /// <summary>After the start scale is set (the energy orb fits its travel effect).</summary>
    protected virtual void OnScaled()
    {
    }

    /// <summary>After the step count is drawn.</summary>
    protected virtual void OnStepsDrawn()
    {
    }

    /// <summary>The flight's end: the orb goes back to the pool; the magma orb bursts first.</summary>
    protected virtual void OnFlightEnd()
    {
        SetActive(false);
        RemoveBullet(0f);
    }

    private bool FlightStep(int step, out object? wait)
    {
        wait = null;
        if (step == 0)
        {
            applySpeedRatio = 1f;
            float time = BattleManager?.AllyUnit?.applyStat.EnergyBulletTime ?? 0f;
            applyEnergyBulletTime = StepCount(time, Random.Range(0.6f, 1.6f));
            i = 0;
            OnStepsDrawn();
        }
        else
        {
            i++;
            applySpeedRatio *= SlowDown;
        }
        if (!(applyEnergyBulletTime > i))
        {
            OnFlightEnd();
            return false;
        }
        Transform.Position += Transform.Right * (BulletSpeed * applySpeedRatio * StepDistance);
        wait = _stepWait;
        return true;
    }
}
