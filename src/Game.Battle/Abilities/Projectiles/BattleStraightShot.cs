using System.Collections;
using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The straight shots (basic attack and bombs): they fly along their angle of flight, puff smoke every second
/// 0.04 s step, and end after 101 steps of 0.02 s or at their last pierce. A step's distance uses the frame's
/// duration, while the life counts steps, so a shot lives about 3.4 s at 60 frames per second. The
/// <see cref="C_Battle_BulletNormal"/> takes its first move after its first wait; the others move at once.
/// </summary>
public abstract class BattleStraightShot : BattleProjectileBase
{
    /// <summary>Steps add this to the life counter; the shot ends when it is no longer below <see cref="LifeSteps"/>.</summary>
    public const float StepSeconds = 0.02f, LifeSteps = 2f;

    /// <summary>Seconds between smoke steps.</summary>
    public const float SmokeSeconds = 0.04f;

    /// <summary>
    /// The puff picture a straight shot leaves: puff 1, the smoke drawn for the shots (puff 0 would show nothing
    /// while still taking a free puff for its 0.48 s).
    /// </summary>
    public const int SmokeId = 1;

    private readonly WaitForSeconds _moveWait = new(StepSeconds);
    private readonly WaitForSeconds _smokeWait = new(SmokeSeconds);
    private readonly ProjectileRoutine _smokeRoutine;
    private readonly ProjectileRoutine _moveRoutine;

    protected BattleStraightShot()
    {
        _smokeRoutine = new ProjectileRoutine(SmokeStep);
        _moveRoutine = new ProjectileRoutine(MoveStep);
    }

    /// <summary>The smoke routine's skip counter.</summary>
    public int BulletSmokeDelay { get; private set; }

    /// <summary>The movement routine's life counter.</summary>
    public float ApplyBulletDuration { get; private set; }

    /// <summary>Moves made by the current shot.</summary>
    public int Moves { get; private set; }

    /// <summary>Whether the first move comes before the first wait.</summary>
    protected virtual bool MovesAtOnce => true;

    public override void ApplyBullet()
    {
        base.ApplyBullet();
        Transform.LocalScale = new Vector3(BulletSize, BulletSize, 1f);
        if (ProjectileCollider is { } contact)
            contact.Enabled = true;
        StartTask(_smokeRoutine);
        StartTask(_moveRoutine);
    }

    /// <summary>The smoke trail.</summary>
    public IEnumerator Bullet_Animation() => _smokeRoutine;

    /// <summary>The flight.</summary>
    public IEnumerator Bullet_Moving() => _moveRoutine;

    private bool SmokeStep(int step, out object? wait)
    {
        if (step == 0)
        {
            BulletSmokeDelay = 0;
        }
        else if (Apply_BulletID > 0)
        {
            if (BulletSmokeDelay != 0)
            {
                BulletSmokeDelay--;
            }
            else
            {
                BulletSmokeDelay = 1;
                if (!EmitSmoke())
                {
                    // An empty free list ends the trail; the shot flies on.
                    wait = null;
                    return false;
                }
            }
        }
        wait = _smokeWait;
        return true;
    }

    private bool EmitSmoke()
    {
        List<Entity> free = C_Battle_Manager.List_BulletSmoke_Empty;
        if (free.Count == 0)
            return false;
        Entity puff = free[0];
        free.RemoveAt(0);
        puff.Transform.LocalPosition = Transform.LocalPosition;
        puff.SetActive(true);
        puff.GetComponent<C_Battle_BulletSmoke>()?.Start_BulletSmoke(SmokeId);
        return true;
    }

    private bool MoveStep(int step, out object? wait)
    {
        wait = _moveWait;
        if (step == 0)
        {
            ApplyBulletDuration = 0f;
            Moves = 0;
            if (MovesAtOnce)
                Move();
            return true;
        }
        if (!MovesAtOnce)
            Move();
        ApplyBulletDuration += StepSeconds;
        if (ApplyBulletDuration >= LifeSteps)
        {
            wait = null;
            SetActive(false);
            RemoveBullet(0f);
            return false;
        }
        if (MovesAtOnce)
            Move();
        return true;
    }

    private void Move()
    {
        Moves++;
        Transform.Position += Transform.Right * (BulletSpeed * Time.DeltaTime);
    }
}
