using Ondravel.Engine;

/// <summary>
/// Base of the pooled projectiles. So far it carries what effects need of a projectile: its own transform to
/// follow, and the way to the player's character through the run controller that made it.
/// </summary>
public class BattleProjectileBase : Component
{
    /// <summary>The run controller; set by the projectile pool when it makes the projectile.</summary>
    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>The entity of the player's character, or null when there is no run controller or no character.</summary>
    public Entity? GetObj_AllyUnit()
    {
        if (!BattleManager.IsAlive())
            return null;
        Entity? unit = BattleManager.Obj_AllyUnit;
        return unit.IsAlive() ? unit : null;
    }
}
