using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The tsunami's wave: it sweeps along its angle of flight once per frame at a speed drawn per shot from
/// <see cref="Speed"/> (the speed it is fired with is not used) and is gone after <see cref="Lifetime"/> seconds.
/// </summary>
public class C_Battle_BulletTsunami : BattleProjectileBase
{
    private readonly ProjectileRoutine _flight;

    public C_Battle_BulletTsunami() => _flight = new ProjectileRoutine(FlightStep);

    public override BulletId Type => BulletId.Tsunami;

    /// <summary>The range the wave's speed is drawn from, in units per second.</summary>
    public Vector2 Speed { get; set; } = new(9.83f, 10.5f);

    /// <summary>Seconds the wave lives.</summary>
    public float Lifetime { get; set; } = 1.667f;

    /// <summary>This shot's speed.</summary>
    public float delayRan { get; private set; }

    /// <summary>Seconds this shot has lived.</summary>
    public float t { get; private set; }

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        float s = BulletSize * 0.93f;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (ProjectileCollider is { } contact)
            contact.Enabled = true;
        StartTask(_flight);
    }

    /// <summary>The sweep.</summary>
    public IEnumerator Tsunami_Moving() => _flight;

    private bool FlightStep(int step, out object? wait)
    {
        wait = null;
        if (step == 0)
        {
            delayRan = Random.Range(Speed.X, Speed.Y);
            t = 0f;
        }
        else
        {
            float dt = Time.DeltaTime;
            Transform.Position += Transform.Right * (delayRan * dt);
            t += dt;
        }
        if (t >= Lifetime)
        {
            RemoveBullet(0f);
            return false;
        }
        return true;
    }
}
