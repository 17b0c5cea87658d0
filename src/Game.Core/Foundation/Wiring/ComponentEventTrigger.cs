using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Wiring;

/// <summary>
/// Runs lists of calls wired in a scene or template when this component is enabled or disabled, and when particles
/// of or on this entity collide with something.
/// </summary>
public sealed class ComponentEventTrigger : Component
{
    public CallList OnEnableListener { get; } = new();

    public CallList OnDisableListener { get; } = new();

    public ParticleCollisionEvent OnParticleCollisionListener { get; } = new();

    /// <summary>Reported by the engine's particles with the other entity of the collision.</summary>
    protected override void OnParticleCollision(Entity other) => OnParticleCollisionListener.Invoke(other);

    protected override void OnEnable() => OnEnableListener.Invoke();

    protected override void OnDisable() => OnDisableListener.Invoke();

    /// <summary>Calls taking the other entity of a particle collision.</summary>
    public sealed class ParticleCollisionEvent : CallList<Entity>
    {
    }
}
