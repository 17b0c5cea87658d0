using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Effects;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;
using ExplosionId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.ExplosionId;

namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>
/// The incinerate flame: bursts of flames sprayed the way the player steers (the last recorded steering while the
/// stick is released), with a burst effect that turns smoothly after the steering once per frame. The flames are the
/// hell fire once evolved.
/// </summary>
public sealed class AllyAbilityIncinerate : AllyAbilityBase
{
    private readonly WaitForSeconds _wait = new(0f);
    private TaskHandle? _fxTask;
    private FxDefault? _fxOnTravel;

    /// <summary>The burst effect's current turning angle, in degrees.</summary>
    public float fxAngle { get; private set; }

    /// <summary>The burst effect showing now, or none.</summary>
    public FxDefault? FxOnTravel => _fxOnTravel;

    protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.Incinerate_P);

    protected override void OnStartAttack()
    {
        if (_fxTask is not { IsRunning: true })
            _fxTask = StartTask(Play_Incinerate_Fx());
    }

    protected override void OnStopAttack()
    {
        if (_fxTask is not null)
            StopTask(_fxTask);
        _fxTask = null;
    }

    protected override IEnumerator Attack()
    {
        _wait.Seconds = AllyUnit!.applyStat.IncineratePSpeed;
        yield return _wait;
        while (true)
        {
            PlaySound("BulletFire", 15);
            CreateFxTravel();
            for (int i = 0; i < AllyUnit.applyStat.IncinerateFireNum; i++)
            {
                if (i > 0)
                {
                    _wait.Seconds = AllyUnit.applyStat.IncinerateASpeed;
                    yield return _wait;
                }
                Vector3 d = Steering();
                Vector3 b = Body.Position;
                CreateBullet(b, new Vector2(b.X + d.X, b.Y + d.Y));
            }
            StopTravelFx();
            _wait.Seconds = AllyUnit.applyStat.IncineratePSpeed;
            yield return _wait;
        }
    }

    /// <summary>The steering now, or the last one recorded while the stick is released.</summary>
    public static Vector3 Steering() =>
        V_JoyStickController._moveVector != Vector3.Zero ? V_JoyStickController._moveVector : V_JoyStickController._moveVectorLast;

    private Transform Body => AllyUnit!.Transform_ObjUnit ?? AllyUnit.Transform;

    /// <summary>One flame from just beside the body towards the point.</summary>
    public void CreateBullet(Vector3 unitPosition, Vector2 targetPosition)
    {
        ref AllyUnitStat stat = ref AllyUnit!.applyStat;
        var spawn = new Vector3(unitPosition.X + stat.BulletSize * 0.1f, unitPosition.Y + 0.1f, unitPosition.Z);
        if (TakeBullet(AllyUnit.BulletID_Incinerate, spawn) is not { } flame)
            return;
        flame.BulletAttack(ExplosionId.None, new Vector2(spawn.X, spawn.Y), targetPosition, Payload(flame, stat.IncinerateDamage, 0f, 0f, 0f),
            100f, 80f, 999, stat.IncinerateSize, stat.IncinerateBSpeed);
    }

    /// <summary>Shows the flame kind's travel effect beside the body for one burst, unless one shows already.</summary>
    public void CreateFxTravel()
    {
        if (_fxOnTravel is not null)
            return;
        C_Battle_AllyUnit unit = AllyUnit!;
        if (BattleManager?.ObjectPoolBullet?.GetTemplate(unit.BulletID_Incinerate)?.FxOnTravelSource is not { } source)
            return;
        Vector3 b = Body.Position;
        var start = new Vector3(b.X + unit.applyStat.BulletSize * 0.1f, b.Y + 0.1f, b.Z);
        _fxOnTravel = GlobalFxFactory.Instance.Get(source, unit.Transform, start);
        if (_fxOnTravel is null)
            return;
        _fxOnTravel.Transform.LocalScale *= unit.applyStat.IncinerateSize;
        fxAngle = 0f;
    }

    /// <summary>The burst effect's steering, once per frame while the ability is on.</summary>
    public IEnumerator Play_Incinerate_Fx()
    {
        while (true)
        {
            if (AllyUnit is { } unit)
            {
                Vector3 d = Steering();
                Vector3 b = Body.Position;
                float size = unit.applyStat.BulletSize;
                bool moving = V_JoyStickController._moveVector != Vector3.Zero;
                RotateTravelFx(b.X + d.X, b.Y + d.Y, b.X + size * 0.1f, b.Y + 0.1f, moving ? 0.4f : 0.9f);
            }
            yield return null;
        }
    }

    /// <summary>
    /// Turns the burst effect the shortest way from its angle towards the direction from p to e, by
    /// <paramref name="lerp_t"/> of the way. Effects here turn about z only, so the angle is the effect's rotation.
    /// </summary>
    public void RotateTravelFx(float e_x, float e_y, float p_x, float p_y, float lerp_t)
    {
        if (_fxOnTravel is null)
            return;
        var delta = new Vector2(e_x - p_x, e_y - p_y);
        Vector2 n = delta == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(delta);
        float a = MathF.Atan2(n.Y, n.X) * -57.29578f;
        fxAngle = LerpAngle(fxAngle, a, lerp_t);
        _fxOnTravel.Transform.Rotation = -fxAngle;
    }

    /// <summary>Lets the burst effect fade out after its own stop delay and forgets it.</summary>
    public void StopTravelFx()
    {
        if (_fxOnTravel is not { } fx)
            return;
        _fxOnTravel = null;
        fx.SetEmission(false);
        fx.ForceStopEffect(0f);
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> by t of the shortest turn between them.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        float delta = ((to - from) % 360f + 360f) % 360f;
        if (delta > 180f)
            delta -= 360f;
        return from + delta * Math.Clamp(t, 0f, 1f);
    }
}
