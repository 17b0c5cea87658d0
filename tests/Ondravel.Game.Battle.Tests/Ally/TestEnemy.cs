using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;

namespace Ondravel.Game.Battle.Tests.Ally;

/// <summary>
/// A small enemy of the tests: tagged "Enemy", a solid box kept on the character every physics step (it presses on
/// it), and a contact attack straight into the character's hit entry.
/// </summary>
public sealed class TestEnemy : Component, IBattleEnemyTouch
{
    public C_Battle_AllyUnit? Target;

    public float Attack = 100f;

    public bool Follow = true;

    public bool IsSelfExploding { get; set; }

    public bool IsAttackON { get; set; } = true;

    public int Attacks { get; private set; }

    public int ShieldAttacks { get; private set; }

    public static TestEnemy Place(C_Battle_AllyUnit target, float attack)
    {
        var entity = new Entity("TestEnemy") { Tag = C_Battle_AllyUnit.EnemyTag };
        entity.Transform.Position = target.Transform.Position;
        entity.AddComponent<RigidBody>().IsKinematic = true;
        entity.AddComponent<BoxCollider>().Size = new System.Numerics.Vector2(0.4f, 0.4f);
        TestEnemy enemy = entity.AddComponent<TestEnemy>();
        enemy.Target = target;
        enemy.Attack = attack;
        return enemy;
    }

    public void Unit_Attack()
    {
        Attacks++;
        Target?.Unit_Damage(Attack, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0);
    }

    public void Unit_AttackShield() => ShieldAttacks++;

    protected override void FixedUpdate()
    {
        if (Follow && Target is not null)
            Transform.Position = Target.Transform.Position;
    }
}
