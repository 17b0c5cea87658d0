using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Core.Foundation.Effects;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// Base of every pooled ally projectile and explosion. An ability takes an inactive object of a kind from the run's
/// pool (<see cref="C_Battle_Manager.GetBulletObject"/>), activates and places it, fills the object's own payload
/// (<see cref="BulletStat"/>, through <see cref="C_Battle_AllyUnit.ConverAllyStatToBulletStat(UnitApplyBullet, float, float, float, float)"/>)
/// and fires it with <see cref="BulletAttack"/>, or arms an explosion with <see cref="BattleExplosionBase.ExplosionAttack"/>.
/// Contacts with enemies strike them or raise the payload's explosion, pierce counts the enemies it may still pass,
/// and every end goes through <see cref="RemoveBullet"/>, which hands the object back to the pool; the deactivation
/// there ends its routines. Nothing is reset on return: the next firing overwrites what it sets.
/// </summary>
public class BattleProjectileBase : Component, ITriggerListener, IFxAttachable
{
    /// <summary>Kinds of projectile and explosion: the key of the projectile pool.</summary>
    public enum BulletId
    {
        Undefined = 0,
        Normal = 1,
        Electric = 2,
        Fire = 3,
        Fireball = 6,
        THUNDER_EXPLOSION = 7,
        Transcendence = 8,
        METEOR_EXPLOSION = 9,
        ICENOVA_EXPLOSION = 12,
        TORNADO_TORNADO = 13,
        Tsunami = 14,
        Incinerate = 15,
        Energy = 16,
        BLIZZARD_EXPLOSION = 17,
        GHOSTEXPLOSION_EXPLOSION = 18,
        Spirit = 19,
        VisionTorrent = 31,
        VOLCANO_EXPLOSION = 32,
        MagmaOrb = 33,
        SHOOTINGSTAR_EXPLOSION = 34,
        ICEAGE_EXPLOSION = 35,
        ElectricBall = 36,
        BigEruption = 37,
        THUNDERSTORM_EXPLOSION = 38,
        VOID_TORNADO = 39,
        EMP = 40,
        ORBITALBOMB_EXPLOSION = 41,
        HighSpirit = 43,
        MagicMissile = 44,
        HellFire = 45,
        FIREBULLET_EXPLOSION = 101,
        SATELLITE_EXPLOSION = 5,
        FIREBALL_EXPLOSION = 106,
        TRANSCENDENCE_EXPLOSION = 108,
        DEAD_EXPLOSION = 24,
        MAGMAORB_EXPLOSION = 133,
        ORBITALBOMB_HIGH_EXPLOSION = 42,
        MAGICMISSILE_EXPLOSION = 144,
        MAGICMISSILE_EXPLOSION_2 = 145,
        MAGICMISSILE_EXPLOSION_3 = 146,
    }

    /// <summary>Which explosion a payload raises (see <see cref="BattleExplosionBase"/>).</summary>
    public enum ExplosionId
    {
        None = 0,
        Fire = 1,
        Satellite = 5,
        Fireball = 6,
        Thunder = 7,
        Transcendence = 8,
        Meteor = 9,
        IceNova = 12,
        Blizzard = 17,
        GhostExplosion = 18,
        Dead = 24,
        Volcano = 32,
        MagmaOrb = 33,
        ShootingStar = 34,
        IceAge = 35,
        ThunderStorm = 38,
        OrbitalBomb = 41,
        OrbitalBombHigh = 42,
        MagicMissile = 44,
    }

    /// <summary>
    /// A shot's damage values, carried from the firing ability to the enemy. Every projectile and explosion owns one
    /// and is filled in place, so firing allocates nothing; <see cref="Clone"/> makes an independent copy.
    /// </summary>
    public sealed class UnitApplyBullet
    {
        public float Attack, AttackVar, CriRan, CriMultiplier, DamageU, DamageD, DeathAttackRan, SpecialVar, ExplosionArea, DotDamage, FreezeTime;
        public bool IsCritical;

        public UnitApplyBullet Clone()
        {
            var copy = new UnitApplyBullet();
            copy.CopyFrom(this);
            return copy;
        }

        /// <summary>Takes all twelve values of <paramref name="other"/>.</summary>
        public void CopyFrom(UnitApplyBullet other)
        {
            ArgumentNullException.ThrowIfNull(other);
            Attack = other.Attack;
            AttackVar = other.AttackVar;
            CriRan = other.CriRan;
            CriMultiplier = other.CriMultiplier;
            DamageU = other.DamageU;
            DamageD = other.DamageD;
            DeathAttackRan = other.DeathAttackRan;
            SpecialVar = other.SpecialVar;
            ExplosionArea = other.ExplosionArea;
            DotDamage = other.DotDamage;
            FreezeTime = other.FreezeTime;
            IsCritical = other.IsCritical;
        }

        /// <summary>Every value back to zero, as a new record starts.</summary>
        public void Clear()
        {
            Attack = AttackVar = CriRan = CriMultiplier = DamageU = DamageD = DeathAttackRan = SpecialVar = ExplosionArea = DotDamage = FreezeTime = 0f;
            IsCritical = false;
        }
    }

    /// <summary>The tag of every enemy's object.</summary>
    public const string EnemyTag = "Enemy";

    private GameRandom? _fallbackRandom;
    private Collider? _projectileCollider;

    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>The object waits in its pool's queue (set and cleared by the pool).</summary>
    public bool IsInPool { get; internal set; }
    public Vector3 BulletPosition { get; set; }
    public float BulletAngle { get; set; }
    public Vector2 FromPosition { get; set; }
    public Vector2 ToPosition { get; set; }
    public BulletId Apply_BulletID { get; set; }
    public BulletId Apply_BulletHitID { get; set; }
    public ExplosionId Apply_ExplosionID { get; set; }

    /// <summary>The payload of the current shot; the object's own record unless a caller handed in another.</summary>
    public UnitApplyBullet BulletStat { get; set; } = new();

    public float BulletSizeUpRatio { get; set; }
    public float BulletAniDeley { get; set; }
    public float BulletSize { get; set; }
    public float BulletSpeed { get; set; }
    public int PierceRan { get; set; }
    public float Accuracy { get; set; }
    public float AccuracyAim { get; set; }

    /// <summary>Effect shown while travelling (set on the template; may be empty).</summary>
    public Template? FxOnTravelSource;

    /// <summary>Effect shown where the projectile ends (may be empty).</summary>
    public Template? FxOnArrivedSource;

    /// <summary>Effect shown at each strike (may be empty).</summary>
    public Template? FxOnHitSource;

    /// <summary>The running travel effect, or none.</summary>
    public FxDefault? FxOnTravel { get; set; }

    /// <summary>The last arrival effect.</summary>
    public FxDefault? FxOnArrived { get; set; }

    /// <summary>The object's kind; the pool files it under this value.</summary>
    public virtual BulletId Type => BulletId.Undefined;

    /// <summary>The first collider of the projectile's own object, looked up once (again when the kept one is gone).</summary>
    public Collider? ProjectileCollider
    {
        get
        {
            if (!_projectileCollider.IsAlive())
                _projectileCollider = GetComponent<Collider>();
            return _projectileCollider;
        }
    }

    /// <summary>The run's random sequence, or the object's own seeded one outside a run.</summary>
    protected GameRandom Random => BattleManager.IsAlive() ? BattleManager.Random : (_fallbackRandom ??= new GameRandom((int)Type + 1));

    public void SetActive(bool value) => Entity.SetActive(value);

    /// <summary>
    /// Fires a projectile that the caller has taken from the pool, activated and placed: stores the shot, aims,
    /// turns the object to its angle of flight and starts the kind's behaviour. The position is not touched.
    /// </summary>
    public void BulletAttack(ExplosionId explosionId, Vector2 from, Vector2 to, UnitApplyBullet bulletStat, float accuracy, float accuracyAim,
        int pierceRan, float bulletSize, float bulletSpeed)
    {
        ArgumentNullException.ThrowIfNull(bulletStat);
        Apply_BulletID = Apply_BulletHitID = Type;
        Apply_ExplosionID = explosionId;
        FromPosition = from;
        ToPosition = to;
        BulletStat = bulletStat;
        BulletSize = bulletSize;
        BulletSpeed = bulletSpeed;
        PierceRan = pierceRan;
        Accuracy = accuracy;
        AccuracyAim = accuracyAim;
        CalculateTarget();
        Transform.Rotation = BulletAngle;
        ApplyBullet();
    }

    /// <summary>Starts the kind's behaviour after aiming; kinds call the base first (the travel effect).</summary>
    public virtual void ApplyBullet() => CreateOnTravelFx();

    /// <summary>Removal asked for by an animation event.</summary>
    public virtual void OnRemoveEventFromAnim()
    {
        SetActive(false);
        RemoveBullet(0f);
    }

    /// <summary>Ends the projectile: its arrival effect, back to the pool, and the travel effect let go.</summary>
    public virtual void RemoveBullet(float fxStopDelay)
    {
        if (FxOnArrivedSource is not null)
        {
            FxOnArrived = GlobalFxFactory.Instance.Get(FxOnArrivedSource, null, Transform.Position);
            FxOnArrived?.ForceStopEffect(0f);
        }
        ReturnToPool();
        StopFxOnTravel(fxStopDelay);
    }

    public virtual void CreateOnTravelFx()
    {
        if (FxOnTravelSource is null)
            return;
        StopFxOnTravel(0f);
        FxOnTravel = GlobalFxFactory.Instance.Get(FxOnTravelSource, null, Transform.Position);
        FxOnTravel?.Attach(this);
    }

    /// <summary>Lets the travel effect go: it stops after its own stop delay plus <paramref name="delay"/> (shorter when negative).</summary>
    public void StopFxOnTravel(float delay)
    {
        if (FxOnTravel is not { } fx)
            return;
        FxOnTravel = null;
        fx.Detach();
        fx.ForceStopEffect(delay);
    }

    /// <summary>
    /// Direction and angle from <see cref="FromPosition"/> to <see cref="ToPosition"/>, spread by up to a fifth of
    /// <see cref="AccuracyAim"/> degrees either side. Equal points give the zero direction and angle 0 plus the spread.
    /// </summary>
    public virtual void CalculateTarget()
    {
        Vector2 delta = ToPosition - FromPosition;
        Vector2 d = delta == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(delta);
        BulletPosition = new Vector3(d.X, d.Y, 0f);
        float spread = AccuracyAim > 0f ? Random.Range(-AccuracyAim, AccuracyAim) : 0f;
        BulletAngle = MathF.Atan2(d.Y, d.X) * 57.29578f + spread * 0.2f;
    }

    void ITriggerListener.OnTriggerEnter(ColliderBase other) => OnContactBegin(new ProjectileContact(other));

    /// <summary>
    /// A body began to touch the projectile. Only enemies count: the payload's area raises an explosion, else the
    /// enemy is struck; then pierce is used, and the projectile ends when none is left.
    /// </summary>
    public virtual void OnContactBegin(ProjectileContact contact)
    {
        if (!contact.Entity.CompareTag(EnemyTag))
            return;
        if (BulletStat.ExplosionArea > 0f)
            StartExplosionAttack();
        else
            StartBulletAttack(contact);
        if (PierceRan > 0)
        {
            PierceRan--;
            return;
        }
        SetActive(false);
        RemoveBullet(0f);
    }

    /// <summary>Strikes the touched body when it is an enemy; true when it was one.</summary>
    public bool StartBulletAttack(ProjectileContact contact)
    {
        if (!contact.Entity.CompareTag(EnemyTag) || contact.Entity.GetComponent<C_Battle_EnemyUnit>() is not { } enemy)
            return false;
        StartBulletHit();
        UnitApplyBullet stat = BulletStat;
        enemy.Unit_Damage(stat.Attack, stat.DamageU, stat.DamageD, stat.DeathAttackRan, stat.SpecialVar, stat.FreezeTime);
        PlayFxHit(contact.HitPoint);
        return true;
    }

    /// <summary>The pool kind that an explosion id raises: the projectiles' four ids map to their own blast kinds.</summary>
    public static BulletId ExplosionKindOf(ExplosionId explosionId) => explosionId switch
    {
        ExplosionId.Fire => BulletId.FIREBULLET_EXPLOSION,
        ExplosionId.Fireball => BulletId.FIREBALL_EXPLOSION,
        ExplosionId.Transcendence => BulletId.TRANSCENDENCE_EXPLOSION,
        ExplosionId.MagicMissile => BulletId.MAGICMISSILE_EXPLOSION,
        _ => (BulletId)(int)explosionId,
    };

    /// <summary>Raises this projectile's explosion where it is; the blast takes its own copy of the payload.</summary>
    public void StartExplosionAttack()
    {
        if (!BattleManager.IsAlive() || BattleManager.GetBulletObject(ExplosionKindOf(Apply_ExplosionID)) is not BattleExplosionBase explosion)
            return;
        explosion.Transform.Position = Transform.Position;
        explosion.SetActive(true);
        explosion.ExplosionAttack(Apply_ExplosionID, BulletStat);
    }

    /// <summary>The start of every strike; the <see cref="C_Battle_BulletNormal"/> shows its spark here.</summary>
    public virtual void StartBulletHit()
    {
    }

    /// <summary>Shows the hit effect once at a strike.</summary>
    public virtual void PlayFxHit(Vector3 position)
    {
        if (FxOnHitSource is not null)
            GlobalFxFactory.Instance.Get(FxOnHitSource, null, position)?.ForceStopEffect(0f);
    }

    /// <summary>The entity of the player's character, or null when there is no run controller or no character.</summary>
    public Entity? GetObj_AllyUnit()
    {
        if (!BattleManager.IsAlive())
            return null;
        Entity? unit = BattleManager.Obj_AllyUnit;
        return unit.IsAlive() ? unit : null;
    }

    /// <summary>Hands the finished object back to the run's projectile pool (which deactivates it).</summary>
    public void ReturnToPool()
    {
        if (BattleManager.IsAlive())
            BattleManager.RemoveBulletToPool(this);
        else
            Entity.SetActive(false);
    }
}
