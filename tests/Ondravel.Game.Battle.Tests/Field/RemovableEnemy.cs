/*
 * Gives the kill-area tests an enemy that stays in place when removed and notes the call instead,
 * so a test can compare the list of calls with what it expects.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Field;

namespace Ondravel.Game.Battle.Tests.Field;

/// <summary>A small enemy of the kill-area tests: a kinematic box of a chosen kind that records how it was removed.</summary>
public sealed class RemovableEnemy : Component, IBattleEnemyRemoval
{
    public int EnemyKind { get; set; } = 11;

    /// <summary>
    /// A list and not a flag, so that repeated removals show.
    /// </summary>
    public List<string> Removals { get; } = new();

    public static Entity Place(Vector3 at, string tag, int kind, bool withUnit)
    {
        var entity = new Entity("Enemy" + kind) { Tag = tag };
        entity.Transform.Position = at;
        // Kinematic, so physics forces do not push the enemy out of the spot the test chose.
        entity.AddComponent<RigidBody>().IsKinematic = true;
        entity.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        // Without the component the object keeps its tag and collider but has no unit for an area
        // to remove.
        if (withUnit)
            entity.AddComponent<RemovableEnemy>().EnemyKind = kind;
        return entity;
    }

    public void Unit_Destroy_Simple() => Removals.Add("simple");

    public void Unit_Destroy_FadeOut() => Removals.Add("fade-out");

    public void Unit_Destroy_DeathTime() => Removals.Add("death time");
}
