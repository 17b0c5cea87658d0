using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Effects;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// The void tornado, the tornado's evolution: it springs up where its ability puts it inside the turning void field
/// and stands there for its time.
/// </summary>
public sealed class C_Battle_BulletTornadoVoid : BattleTornado
{
    private readonly WaitForSeconds _standWait = new(0f);
    private readonly ProjectileRoutine _stand;

    public C_Battle_BulletTornadoVoid() => _stand = new ProjectileRoutine(StandStep);

    public override BulletId Type => BulletId.VOID_TORNADO;

    /// <summary>Set on the template; not used by the tornado's operations.</summary>
    public Entity? Obj_Unit { get; set; }

    public Entity? Obj_Tornado { get; set; }

    protected override int HitSound => 22;

    /// <summary>Fires the void tornado the caller has taken, activated and placed.</summary>
    public void TornadoAttack(ExplosionId PApply_ExplosionID, Vector2 fromPosition, Vector2 toPosition, UnitApplyBullet bulletStat,
        float EUnitApply_TornadoSize, float EUnitApply_TornadoSizeExpand, float EUnitApply_TornadoTime) =>
        Fire(PApply_ExplosionID, fromPosition, toPosition, bulletStat, EUnitApply_TornadoSize, EUnitApply_TornadoSizeExpand, EUnitApply_TornadoTime);

    public IEnumerator Tornado_MovingB() => _stand;

    protected override Vector3 BodyScale(float s) => new(s, s, s);

    protected override float TravelFxLifetime(FxDefault fx) => UnitApply_TornadoTime - fx.StopDelay;

    protected override void StartMoving() => StartTask(_stand);

    private bool StandStep(int step, out object? wait)
    {
        if (step == 0)
        {
            if (FxOnTravel is { } fx)
            {
                Vector3 body = Body.LocalScale;
                float e = ApplyTornadoExpand;
                fx.Transform.LocalScale = new Vector3(body.X + e + 0.2f, body.Y + e + 0.2f, body.X + e + 0.2f);
            }
            _standWait.Seconds = UnitApply_TornadoTime;
            wait = _standWait;
            return true;
        }
        wait = null;
        RemoveBullet(0f);
        return false;
    }
}
