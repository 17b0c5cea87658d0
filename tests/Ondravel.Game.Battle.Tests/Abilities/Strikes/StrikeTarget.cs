using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>
/// An enemy of the shipped-tables runs: a real enemy unit on the enemies' layer (tagged "Enemy", a kinematic body and
/// a disc) that stands where it is placed and counts what reaches it (hits, removals, shield touches) instead of
/// taking damage, dying or going back to a pool it never came from. Stuns are its own.
/// </summary>
public sealed class StrikeTarget : C_Battle_EnemyUnit
{
    public int Hits { get; private set; }

    public int Removals { get; private set; }

    public int ShieldTouches { get; private set; }

    public static StrikeTarget Place(C_Battle_Manager manager, Vector2 at, float radius = 0.3f)
    {
        var entity = new Entity("StrikeTarget") { Tag = BattleProjectileBase.EnemyTag, Layer = BattleProjectileTemplates.EnemyLayer };
        entity.Transform.Position = new Vector3(at.X, at.Y, 0f);
        entity.AddComponent<RigidBody>().IsKinematic = true;
        entity.AddComponent<CircleCollider>().Radius = radius;
        StrikeTarget target = entity.AddComponent<StrikeTarget>();
        target.Unit_IsLive = true;
        target.Obj_PlayUnit = manager.Obj_UnitAlly;
        manager.activeEnemyObjects.Add(entity);
        return target;
    }

    public override void Unit_Damage(float EUnitApply_Damage, float EUnitApply_DamageU, float EUnitApply_DamageD,
        float EUnitApply_DeathAttackRan, float EUnitApply_SpecialVar, float EUnitApply_FreezeTime) => Hits++;

    public override void Unit_Destroy_Simple() => Removals++;

    public override void Unit_Attack()
    {
    }

    public override void Unit_AttackShield()
    {
        ShieldTouches++;
        Obj_PlayUnit?.GetComponentInChildren<C_Battle_AllyUnit_Shield>()?.Shield_Damage();
    }
}
