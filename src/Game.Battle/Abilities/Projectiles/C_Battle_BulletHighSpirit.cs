using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The high spirit's beam: it stands at the spirit, reaching towards its target, with its width from the size; its
/// box is on for 0.1 s and off for 0.025 s, so enemies inside are struck about every 0.125 s, and it is gone after
/// eleven of its intervals. A touch never uses pierce or raises an explosion.
/// </summary>
public sealed class C_Battle_BulletHighSpirit : BattleProjectileBase
{
    public const int Intervals = 11;

    private readonly WaitForSeconds _onWait = new(0.1f);
    private readonly WaitForSeconds _offWait = new(0.025f);
    private readonly WaitForSeconds _intervalWait = new(0f);
    private readonly ProjectileRoutine _pulse;
    private readonly ProjectileRoutine _life;
    private int _lived;

    public C_Battle_BulletHighSpirit()
    {
        _pulse = new ProjectileRoutine(PulseStep);
        _life = new ProjectileRoutine(LifeStep);
    }

    public override BulletId Type => BulletId.HighSpirit;

    public BoxCollider? BoxCollider_ObjElectricSprite { get; set; }

    /// <summary>Seconds of one interval; the spirit ability sets it before it fires the beam.</summary>
    public float ApplyTime_Electric { get; set; }

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        if (BoxCollider_ObjElectricSprite is not null)
            BoxCollider_ObjElectricSprite.Enabled = true;
        Transform.LocalScale = new Vector3(1f, BulletSize, 1f);
        StartTask(_pulse);
        StartTask(_life);
    }

    /// <summary>The angle towards the aim point, with no spread.</summary>
    public override void CalculateTarget() => C_Battle_BulletElectric.AimWithoutSpread(this);

    public override void OnContactBegin(ProjectileContact contact) => StartBulletAttack(contact);

    public IEnumerator ElectricB_Animation() => _pulse;

    public IEnumerator ElectricB_Time() => _life;

    private bool PulseStep(int step, out object? wait)
    {
        if (step % 2 == 0)
        {
            if (step > 0 && BoxCollider_ObjElectricSprite is { } on)
                on.Enabled = true;
            wait = _onWait;
        }
        else
        {
            if (BoxCollider_ObjElectricSprite is { } off)
                off.Enabled = false;
            wait = _offWait;
        }
        return true;
    }

    private bool LifeStep(int step, out object? wait)
    {
        if (step == 0)
            _lived = 0;
        else
            _lived++;
        if (_lived >= Intervals)
        {
            wait = null;
            RemoveBullet(0f);
            return false;
        }
        // The interval is read as each wait begins.
        _intervalWait.Seconds = ApplyTime_Electric;
        wait = _intervalWait;
        return true;
    }
}
