using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>
/// An enemy that stays on the character and, as the field's hazards do, spends a shield charge at every touch of the
/// shield without dying. Its box is kinematic and follows the character each physics step.
/// </summary>
public sealed class ShieldProbe : Component, IBattleEnemyTouch
{
    public C_Battle_AllyUnit? Target;

    public int ShieldAttacks { get; private set; }

    public bool IsSelfExploding => false;

    public bool IsAttackON { get; set; } = true;

    public static ShieldProbe Place(C_Battle_AllyUnit target)
    {
        var entity = new Entity("ShieldProbe") { Tag = C_Battle_AllyUnit.EnemyTag };
        entity.Transform.Position = target.Transform.Position;
        entity.AddComponent<RigidBody>().IsKinematic = true;
        entity.AddComponent<BoxCollider>().Size = new System.Numerics.Vector2(0.3f, 0.3f);
        ShieldProbe probe = entity.AddComponent<ShieldProbe>();
        probe.Target = target;
        return probe;
    }

    public void Unit_Attack()
    {
    }

    public void Unit_AttackShield()
    {
        ShieldAttacks++;
        Target?.Shield?.Shield_Damage();
    }

    protected override void FixedUpdate()
    {
        if (Target is not null)
            Transform.Position = Target.Transform.Position;
    }
}
