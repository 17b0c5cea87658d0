using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Field;

/// <summary>The death-time ground: every enemy it starts touching, hazards too, takes the death-time roll.</summary>
public sealed class C_DestroyEnemyDeathTime : Component, ITriggerListener, ICollisionListener
{
    public void OnTriggerEnter(ColliderBase other) => Remove(other.Entity);

    public void OnCollisionEnter(Collision collision) => Remove(collision.Entity);

    private static void Remove(Entity other) => KillArea.Enemy(other)?.Unit_Destroy_DeathTime();
}
