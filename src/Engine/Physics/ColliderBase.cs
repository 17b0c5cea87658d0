namespace Ondravel.Engine.Physics;

/// <summary>
/// What every collider is to the rest of the engine: a component that contact callbacks name as "the other one".
/// The physics module derives its box, circle and capsule colliders from it.
/// </summary>
public abstract class ColliderBase : Component
{
}
