using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The electric ability's bolt: it stands where it is placed, turned to its angle without spread, and strikes every
/// enemy that touches its box; from 0.75 s on the box is switched off and on every 0.125 s, so enemies standing in it
/// are struck again. After 13 times its time it is told to "Stop", and its closing animation removes it
/// (<see cref="AnimEnd"/>). A touch never uses pierce, never raises an explosion and never ends the bolt.
/// </summary>
public class C_Battle_BulletElectric : BattleProjectileBase
{
    public const string StopTrigger = "Stop";
    public const float PulseSeconds = 0.125f;
    public const int PulsesBeforeRestrike = 6;

    private readonly WaitForSeconds _pulseWait = new(PulseSeconds);
    private readonly WaitForSeconds _lifeWait = new(0f);
    private readonly ProjectileRoutine _pulse;
    private readonly ProjectileRoutine _life;

    public C_Battle_BulletElectric()
    {
        _pulse = new ProjectileRoutine(PulseStep);
        _life = new ProjectileRoutine(LifeStep);
    }

    public override BulletId Type => BulletId.Electric;

    public RigidBody? Rigidbody_ObjElectricSprite { get; set; }

    public BoxCollider? BoxCollider_ObjElectricSprite { get; set; }

    /// <summary>Plays the bolt; its "Stop" trigger starts the closing animation.</summary>
    public Animator? Animator { get; set; }

    /// <summary>Seconds; the firing ability sets it before it fires the bolt.</summary>
    public float ApplyTime_Electric { get; set; }

    /// <summary>Pulse steps done.</summary>
    public int ApplyAniNum { get; private set; }

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        if (BoxCollider_ObjElectricSprite is not null)
            BoxCollider_ObjElectricSprite.Enabled = true;
        StartTask(_pulse);
        StartTask(_life);
    }

    /// <summary>The angle towards the aim point, with no spread.</summary>
    public override void CalculateTarget() => AimWithoutSpread(this);

    /// <summary>Direction and angle from the start to the aim point, the aim spread left out (bolts and beams).</summary>
    public static void AimWithoutSpread(BattleProjectileBase shot)
    {
        ArgumentNullException.ThrowIfNull(shot);
        Vector2 delta = shot.ToPosition - shot.FromPosition;
        Vector2 d = delta == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(delta);
        shot.BulletPosition = new Vector3(d.X, d.Y, 0f);
        shot.BulletAngle = MathF.Atan2(d.Y, d.X) * 57.29578f;
    }

    public override void OnContactBegin(ProjectileContact contact) => StartBulletAttack(contact);

    /// <summary>Animation event at the end of the closing animation.</summary>
    public void AnimEnd() => RemoveBullet(0f);

    public IEnumerator ElectricA_Animation() => _pulse;

    public IEnumerator ElectricA_Time() => _life;

    private bool PulseStep(int step, out object? wait)
    {
        if (step == 0)
        {
            ApplyAniNum = 0;
        }
        else
        {
            ApplyAniNum++;
            if (ApplyAniNum >= PulsesBeforeRestrike && BoxCollider_ObjElectricSprite is { } box)
            {
                box.Enabled = false;
                box.Enabled = true;
            }
        }
        wait = _pulseWait;
        return true;
    }

    private bool LifeStep(int step, out object? wait)
    {
        if (step == 0)
        {
            _lifeWait.Seconds = ApplyTime_Electric * 13f;
            wait = _lifeWait;
            return true;
        }
        wait = null;
        Animator?.SetTrigger(StopTrigger);
        return false;
    }
}
