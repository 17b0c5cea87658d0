using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// One contact of a projectile, explosion or zone as its handler sees it: the touched body's object and, when the
/// physics gave one, the first contact point. Trigger contacts carry no points; the hit then lands on the body.
/// </summary>
public readonly struct ProjectileContact
{
    public ProjectileContact(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        Entity = entity;
    }

    public ProjectileContact(ColliderBase other)
        : this(other?.Entity ?? throw new ArgumentNullException(nameof(other)))
    {
    }

    public ProjectileContact(Entity entity, Vector3 firstPoint)
        : this(entity)
    {
        PointCount = 1;
        FirstPoint = firstPoint;
    }

    /// <summary>The touched body's object.</summary>
    public Entity Entity { get; }

    public Transform Transform => Entity.Transform;

    /// <summary>How many contact points the contact has (0 or 1 here: only the first is kept).</summary>
    public int PointCount { get; }

    public Vector3 FirstPoint { get; }

    /// <summary>Where a strike shows: the first contact point, else the touched body's position.</summary>
    public Vector3 HitPoint => PointCount > 0 ? FirstPoint : Entity.Transform.Position;
}
