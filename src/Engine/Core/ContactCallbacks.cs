namespace Ondravel.Engine;

/// <summary>Which contact callbacks (physics contacts and particle collisions) a component type overrides, one bit per callback.</summary>
[Flags]
internal enum ContactCallbacks : byte
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    ParticleCollision = 64,
}
