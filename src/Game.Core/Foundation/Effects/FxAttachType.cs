namespace Ondravel.Game.Core.Foundation.Effects;

/// <summary>What a pooled effect follows once it is attached to a projectile.</summary>
public enum FxAttachType
{
    /// <summary>Nothing: the effect only moves to the projectile once.</summary>
    None = 0,

    /// <summary>The player's character.</summary>
    Body = 1,

    /// <summary>The projectile itself.</summary>
    Projectile = 2,

    /// <summary>The centre of the projectile's hit box, which is the projectile's own position.</summary>
    HitBoxCenter = 3,
}
