using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Sound;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The common part of the ally explosions: a pooled projectile object that, once armed with
/// <see cref="ExplosionAttack"/>, scales itself by the payload's area, opens its contact area for its hit window
/// (<see cref="delayBoxCollider"/>), strikes every enemy whose contact begins meanwhile, fades for nine more
/// windows and goes back to the pool. The blast copies the payload into a record of its own, so the raiser's
/// record stays the raiser's and arming allocates nothing. Each kind sets its base scale, sound and changes in
/// <see cref="BattleProjectileBase.ApplyBullet"/> and starts the hit routine itself.
/// </summary>
public abstract class BattleExplosionBase : BattleProjectileBase
{
    /// <summary>The standard hit window in seconds, and the unit of the fade-out.</summary>
    public static float explosionWaitTime = 0.072f;

    private readonly UnitApplyBullet _blastStat = new();
    private readonly WaitForSeconds _windowWait = new(0f);
    private readonly WaitForSeconds _fadeWait = new(0f);
    private readonly ProjectileRoutine _hitRoutine;
    private Animator? _animator;
    private bool _animatorLooked;

    protected BattleExplosionBase() => _hitRoutine = new ProjectileRoutine(HitStep);

    /// <summary>The part rotated and scaled by the area; the object itself on the templates.</summary>
    public Transform? Transform_ObjExplosion;

    /// <summary>The area that touches enemies; enabled only during the hit window.</summary>
    public CapsuleCollider? ExplosionCollider;

    /// <summary>The kind's base scale; (1, 1, 1) at each arming, then set by the kind.</summary>
    public Vector3 baseExplosionScale = Vector3.One;

    /// <summary>The hit window of this blast in seconds.</summary>
    public float delayBoxCollider;

    /// <summary>The part that carries the blast's frames (not used by the rules).</summary>
    public SpriteRenderer? SpriteRenderer_Explosion;

    protected override void Awake()
    {
        Transform_ObjExplosion ??= Transform;
        ExplosionCollider ??= GetComponent<CapsuleCollider>();
    }

    /// <summary>Arms the blast (the caller has taken, placed and activated it).</summary>
    public void ExplosionAttack(ExplosionId explosionId, UnitApplyBullet bulletStat)
    {
        ArgumentNullException.ThrowIfNull(bulletStat);
        if (!ReferenceEquals(bulletStat, _blastStat))
            _blastStat.CopyFrom(bulletStat);
        BulletStat = _blastStat;
        Apply_ExplosionID = explosionId;
        Apply_BulletID = Apply_BulletHitID = Type;
        baseExplosionScale = Vector3.One;
        delayBoxCollider = explosionWaitTime;
        if (Transform_ObjExplosion is not null)
            Transform_ObjExplosion.Rotation = 0f;
        RestartAnimation();
        ApplyBullet();
    }

    /// <summary>The standard hit routine: the window with the area open, the fade, then back to the pool.</summary>
    public IEnumerator Explosion_Animation() => _hitRoutine;

    /// <summary>Starts the standard hit routine on this blast.</summary>
    protected void StartExplosionAnimation() => StartTask(_hitRoutine);

    private bool HitStep(int step, out object? wait)
    {
        switch (step)
        {
            case 0:
                float area = BulletStat.ExplosionArea;
                if (Transform_ObjExplosion is not null)
                    Transform_ObjExplosion.LocalScale = new Vector3(baseExplosionScale.X * area, baseExplosionScale.Y * area, 1f);
                SetContactArea(true);
                _windowWait.Seconds = delayBoxCollider;
                wait = _windowWait;
                return true;
            case 1:
                SetContactArea(false);
                _fadeWait.Seconds = 9f * explosionWaitTime;
                wait = _fadeWait;
                return true;
            default:
                wait = null;
                RemoveBullet(-(delayBoxCollider + 9f * explosionWaitTime));
                return false;
        }
    }

    /// <summary>Opens or closes the contact area.</summary>
    protected void SetContactArea(bool open)
    {
        if (ExplosionCollider is not null)
            ExplosionCollider.Enabled = open;
    }

    /// <summary>Sets the contact area's radius (a disc) in the blast's own units.</summary>
    protected void SetContactRadius(float radius)
    {
        if (ExplosionCollider is null)
            return;
        ExplosionCollider.Radius = radius;
        ExplosionCollider.Height = 0f;
    }

    /// <summary>An explosion has no pierce and is not ended by a hit: every enemy whose contact begins is struck once.</summary>
    public override void OnContactBegin(ProjectileContact contact) => StartBulletAttack(contact);

    /// <summary>Plays the kind's "Explosion" sound.</summary>
    protected static void PlayExplosionSound(int index) => V_SoundManager.Instance.PlaySound("Explosion", index);

    /// <summary>Plays an effect once where the blast is.</summary>
    protected void PlayOnce(Template? template)
    {
        if (template is not null)
            GlobalFxFactory.Instance.Get(template, null, Transform.Position)?.ForceStopEffect(0f);
    }

    /// <summary>
    /// Leaves a landing zone of the kind where the blast is: the first free one of the run's list, burning for 1 s
    /// with the character's landing damage over the blast's area times the landing size. None is left when the
    /// list is empty.
    /// </summary>
    protected void MakeLandingZone(float landingKind)
    {
        List<Entity> free = C_Battle_Manager.List_MeteorLand_Empty;
        if (free.Count == 0)
            return;
        Entity zoneObject = free[0];
        free.RemoveAt(0);
        Vector3 at = (Transform_ObjExplosion ?? Transform).LocalPosition;
        zoneObject.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        zoneObject.SetActive(true);
        if (zoneObject.GetComponent<C_Battle_AllyMeteorLand>() is not { } zone)
            return;
        C_Battle_AllyUnit? unit = BattleManager?.AllyUnit;
        float damage = unit is null ? 0f : unit.applyStat.MeteorLandDamage;
        float size = unit is null ? 0f : unit.applyStat.MeteorLandSize;
        zone.MeteorLandTime = 1f;
        zone.Start_MeteorLand(damage, BulletStat.ExplosionArea * size, landingKind);
    }

    // An animated blast starts its frames again at every arming.
    private void RestartAnimation()
    {
        if (!_animatorLooked)
        {
            _animatorLooked = true;
            _animator = GetComponent<Animator>();
        }
        if (_animator?.Controller?.DefaultState is { } start)
            _animator.Play(start.Name);
    }
}
