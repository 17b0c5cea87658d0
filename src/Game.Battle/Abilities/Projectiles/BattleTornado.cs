using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Sound;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// What the two tornadoes share: their own firing entry instead of <see cref="BattleProjectileBase.BulletAttack"/>
/// (no aim spread, the body turned instead of the object), a strike on every enemy in the volume once per the
/// character's <c>TornadoADelay</c> by switching it off and on, a sound at each strike, and no pierce or explosion.
/// </summary>
public abstract class BattleTornado : BattleProjectileBase
{
    private readonly WaitForSeconds _strikeWait = new(0f);
    private readonly ProjectileRoutine _strikes;
    private readonly Action<FxDefault> _prepareTravelFx;

    protected BattleTornado()
    {
        _strikes = new ProjectileRoutine(StrikeStep);
        _prepareTravelFx = fx => fx.SetParticleLifeTime(TravelFxLifetime(fx));
    }

    /// <summary>The whirlwind's body: turned, scaled (and moved); set on the template.</summary>
    public Transform? Transform_ObjTornado { get; set; }

    public Vector3 TornadoPosition { get; protected set; }

    public float TornadoAngle { get; protected set; }

    public float UnitApply_TornadoSize { get; protected set; }

    public float UnitApply_TornadoSizeExpand { get; protected set; }

    public float UnitApply_TornadoTime { get; protected set; }

    /// <summary>The "Etc" sound of each strike.</summary>
    public int ApplyTornadoHitSoundID { get; protected set; }

    /// <summary>The body's growth per step.</summary>
    public float ApplyTornadoExpand { get; protected set; }

    /// <summary>The kind's strike sound.</summary>
    protected abstract int HitSound { get; }

    protected Transform Body => Transform_ObjTornado ?? Transform;

    /// <summary>Stores the shot, sizes and turns the body, starts the travel effect and both routines.</summary>
    protected void Fire(ExplosionId explosionId, Vector2 fromPosition, Vector2 toPosition, UnitApplyBullet bulletStat, float size, float sizeExpand, float time)
    {
        ArgumentNullException.ThrowIfNull(bulletStat);
        FromPosition = fromPosition;
        ToPosition = toPosition;
        Apply_ExplosionID = explosionId;
        BulletStat = bulletStat;
        UnitApply_TornadoSize = size;
        UnitApply_TornadoSizeExpand = sizeExpand;
        UnitApply_TornadoTime = time;
        float s = size * 0.375f;
        Body.LocalScale = BodyScale(s);
        ApplyTornadoExpand = s * sizeExpand;
        Vector2 delta = toPosition - fromPosition;
        Vector2 d = delta == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(delta);
        TornadoPosition = new Vector3(d.X, d.Y, 0f);
        // The entry never sets the aim spread, so it stays as the last firing left it: none for a tornado.
        float spread = AccuracyAim > 0f ? Random.Range(-AccuracyAim, AccuracyAim) : 0f;
        TornadoAngle = MathF.Atan2(d.Y, d.X) * 57.29578f + spread * 0.2f;
        Body.Rotation = TornadoAngle;
        ApplyTornadoHitSoundID = HitSound;
        if (FxOnTravelSource is not null)
        {
            FxOnTravel?.ForceStopEffect(0f);
            FxOnTravel = GlobalFxFactory.Instance.Get(FxOnTravelSource, null, Transform.Position, _prepareTravelFx);
            FxOnTravel?.Attach(this);
        }
        StartTask(_strikes);
        StartMoving();
    }

    /// <summary>The body's scale at firing for s = size x 0.375.</summary>
    protected abstract Vector3 BodyScale(float s);

    /// <summary>How long the travel effect's particles live.</summary>
    protected abstract float TravelFxLifetime(FxDefault fx);

    /// <summary>Starts the kind's movement routine.</summary>
    protected abstract void StartMoving();

    public System.Collections.IEnumerator Tornado_Attack() => _strikes;

    public override void OnContactBegin(ProjectileContact contact)
    {
        if (StartBulletAttack(contact))
            V_SoundManager.Instance.PlaySound("Etc", ApplyTornadoHitSoundID);
    }

    private bool StrikeStep(int step, out object? wait)
    {
        if (ProjectileCollider is { } volume)
        {
            // Off and straight on again, so every enemy inside touches it anew.
            if (step > 0)
                volume.Enabled = false;
            volume.Enabled = true;
        }
        _strikeWait.Seconds = BattleManager?.AllyUnit?.applyStat.TornadoADelay ?? 0f;
        wait = _strikeWait;
        return true;
    }
}
