using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Field;

/// <summary>Fades out every ordinary enemy it starts touching; the voids and void zones stay.</summary>
public sealed class C_DestroyArea : Component, ITriggerListener, ICollisionListener
{
    public const int VoidKind = 20;
    public const int VoidZoneKind = 24;

    public void OnTriggerEnter(ColliderBase other) => Remove(other.Entity);

    public void OnCollisionEnter(Collision collision) => Remove(collision.Entity);

    private static void Remove(Entity other)
    {
        if (KillArea.Enemy(other) is { } enemy && enemy.EnemyKind != VoidKind && enemy.EnemyKind != VoidZoneKind)
            enemy.Unit_Destroy_FadeOut();
    }
}
