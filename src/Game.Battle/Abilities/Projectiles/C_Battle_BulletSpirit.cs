using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// A spirit's shot: it starts 0.66 ahead of its spawn point, flies once per frame at a damped speed (0.556 of the
/// speed it is fired with) and is gone after <see cref="BulletDuration"/> seconds.
/// </summary>
public class C_Battle_BulletSpirit : BattleProjectileBase
{
    public const float StartAhead = 0.66f, SpeedFactor = 0.556f;

    private readonly ProjectileRoutine _flight;

    public C_Battle_BulletSpirit() => _flight = new ProjectileRoutine(FlightStep);

    public override BulletId Type => BulletId.Spirit;

    /// <summary>Seconds the shot lives.</summary>
    public float BulletDuration { get; set; } = 0.467f;

    /// <summary>Seconds this shot has flown.</summary>
    public float applyBulletDuration { get; private set; }

    /// <summary>Start scale per unit of size.</summary>
    protected virtual float ScaleFactor => 1f;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        float s = BulletSize * ScaleFactor;
        Transform.LocalScale = new Vector3(s, s, 1f);
        Transform.Position += Transform.Right * StartAhead;
        if (ProjectileCollider is { } contact)
            contact.Enabled = true;
        ScaleTravelFx();
        StartTask(_flight);
    }

    /// <summary>The flight.</summary>
    public IEnumerator SpiritBullet_Moving() => _flight;

    /// <summary>The plain spirit's travel effect takes its size.</summary>
    protected virtual void ScaleTravelFx()
    {
        if (FxOnTravel is { } fx)
            fx.Transform.LocalScale *= BulletSize;
    }

    private bool FlightStep(int step, out object? wait)
    {
        wait = null;
        if (step == 0)
        {
            applyBulletDuration = 0f;
        }
        else
        {
            float dt = Time.DeltaTime;
            Transform.Position += Transform.Right * (BulletSpeed * dt * SpeedFactor);
            applyBulletDuration += dt;
        }
        if (applyBulletDuration >= BulletDuration)
        {
            SetActive(false);
            RemoveBullet(0f);
            return false;
        }
        return true;
    }
}
