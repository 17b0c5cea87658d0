using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The incinerate flame: it pushes forward a fixed distance per 0.03 s step and grows by 11.5 % a step, until its
/// animation slows it (<see cref="Slow"/>: half the speed, almost no growth) and then ends it (<see cref="AnimEnd"/>).
/// A flame has no travel effect of its own: the ability shows one for the whole burst.
/// </summary>
public class C_Battle_BulletIncinerate : BattleProjectileBase
{
    public const float StepSeconds = 0.03f, StepDistance = 0.033f, Growth = 1.115f, SlowGrowth = 1.01f;

    private readonly WaitForSeconds _stepWait = new(StepSeconds);
    private readonly ProjectileRoutine _flight;

    public C_Battle_BulletIncinerate() => _flight = new ProjectileRoutine(FlightStep);

    public override BulletId Type => BulletId.Incinerate;

    /// <summary>Steps done.</summary>
    public int EffectNum { get; private set; }

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        float s = BulletSize * 0.66f;
        Transform.LocalScale = new Vector3(s, s, 1f);
        BulletSizeUpRatio = Growth;
        if (ProjectileCollider is { } contact)
            contact.Enabled = true;
        StartTask(_flight);
    }

    public override void CreateOnTravelFx()
    {
    }

    /// <summary>The flight.</summary>
    public IEnumerator Incinerate_Moving() => _flight;

    /// <summary>Animation event: the flame slows to half its speed and nearly stops growing.</summary>
    public void Slow()
    {
        BulletSizeUpRatio = SlowGrowth;
        BulletSpeed *= 0.5f;
    }

    /// <summary>Animation event: the flame has burnt out.</summary>
    public void AnimEnd()
    {
        SetActive(false);
        RemoveBullet(0f);
    }

    private bool FlightStep(int step, out object? wait)
    {
        if (step == 0)
        {
            EffectNum = 0;
        }
        else
        {
            Vector3 scale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(scale.X * BulletSizeUpRatio, scale.Y * BulletSizeUpRatio, 1f);
            EffectNum++;
        }
        Transform.Position += Transform.Right * (BulletSpeed * StepDistance);
        wait = _stepWait;
        return true;
    }
}
