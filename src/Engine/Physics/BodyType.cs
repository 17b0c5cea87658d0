namespace Ondravel.Engine.Physics;

/// <summary>How a <see cref="RigidBody"/> takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Moves by its velocity and by being set directly, and is pushed out of solid colliders.</summary>
    Dynamic,

    /// <summary>Moves only by its velocity or by being set directly; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves through physics; the same as a collider without a body.</summary>
    Static,
}
