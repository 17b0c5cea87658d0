using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Core.Foundation.Effects;

namespace Ondravel.Game.Battle.Field;

/// <summary>The armageddon ground: every enemy it starts touching shows the strike's hit and goes back to the pool.</summary>
public sealed class C_AllDestroy_Armageddon : Component, ITriggerListener, ICollisionListener
{
    /// <summary>The effect shown where an enemy is removed; none shows nothing.</summary>
    public Template? FxOnHitSource { get; set; }

    public void OnTriggerEnter(ColliderBase other) => Remove(other.Entity);

    public void OnCollisionEnter(Collision collision) => Remove(collision.Entity);

    private void Remove(Entity other)
    {
        if (KillArea.Enemy(other) is not { } enemy)
            return;
        if (FxOnHitSource is not null)
        {
            Vector3 at = other.Transform.Position;
            GlobalFxFactory.Instance.Get(FxOnHitSource, null, at)?.ForceStopEffect(0f);
        }
        enemy.Unit_Destroy_Simple();
    }
}
