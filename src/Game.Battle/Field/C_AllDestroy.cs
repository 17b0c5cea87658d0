using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Field;

/// <summary>Removes every enemy it starts touching, straight back to the pool.</summary>
public sealed class C_AllDestroy : Component, ITriggerListener, ICollisionListener
{
    public void OnTriggerEnter(ColliderBase other)
    {
        if (KillArea.Enemy(other) is { } enemy)
            enemy.Unit_Destroy_Simple();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (KillArea.Enemy(collision.Entity) is { } enemy)
            enemy.Unit_Destroy_Simple();
    }
}
