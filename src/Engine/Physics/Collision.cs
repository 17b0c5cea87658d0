using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// A contact as the receiving component sees it: the other collider and its entity, and the contact points.
/// Physics fills and reuses these objects, so a receiver copies what it wants to keep past the callback.
/// </summary>
public class Collision
{
    private static readonly ContactPoint[] s_none = [];

    /// <summary>The other collider.</summary>
    public ColliderBase Collider { get; internal set; } = null!;

    /// <summary>The other collider's entity.</summary>
    public Entity Entity => Collider.Entity;

    public Transform Transform => Collider.Entity.Transform;

    /// <summary>Contact points; only the first <see cref="ContactCount"/> are valid.</summary>
    public ContactPoint[] Contacts { get; internal set; } = s_none;

    public int ContactCount { get; internal set; }

    public Vector3 RelativeVelocity { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, "The contact has " + ContactCount + " points.");
        return Contacts[index];
    }
}
