using Ondravel.Engine.Physics;

namespace Ondravel.Engine.Animation;

/// <summary>
/// Moves the particles of every enabled emitter once a frame, after the animators, then reports the colliders
/// their particles hit (after all have moved, so a report that changes the scene cannot upset the moving).
/// </summary>
internal sealed class ParticleSystemRunner : IFrameSystem
{
    public static readonly ParticleSystemRunner Instance = new();

    private static readonly SystemMemberSet<ParticleEmitter> s_emitters = new();

    // This frame's hits, one per emitter and collider, in the order they happened.
    private static readonly List<(ParticleEmitter Emitter, Collider Collider)> s_hits = new();

    private ParticleSystemRunner()
    {
        FrameSystems.Add(FramePhase.AfterUpdate, this, order: -5);
        EngineState.Resetting += Reset;
    }

    /// <summary>Room for <paramref name="more"/> emitters switched on beyond those moved now.</summary>
    public static void Reserve(int more) => s_emitters.Reserve(more);

    public static void Add(ParticleEmitter emitter)
    {
        _ = Instance;
        if (emitter.IsActiveAndEnabled)
            s_emitters.Add(emitter);
    }

    public static void Remove(ParticleEmitter emitter) => s_emitters.Remove(emitter);

    public void Run(FramePhase phase)
    {
        for (int i = s_emitters.Count - 1; i >= 0; i--)
        {
            ParticleEmitter e = s_emitters[i];
            e.Simulate(e.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
        for (int h = 0; h < s_hits.Count; h++)
        {
            (ParticleEmitter emitter, Collider collider) = s_hits[h];
            // An earlier report may have destroyed either side.
            if (emitter.IsAlive() && collider.IsAlive())
                emitter.Entity.SendParticleCollision(collider.Entity);
            if (emitter.IsAlive() && collider.IsAlive())
                collider.Entity.SendParticleCollision(emitter.Entity);
        }
        s_hits.Clear();
    }

    /// <summary>Particles of <paramref name="emitter"/> hit <paramref name="collider"/> this frame.</summary>
    public static void ReportHit(ParticleEmitter emitter, Collider collider)
    {
        for (int h = 0; h < s_hits.Count; h++)
        {
            if (s_hits[h].Emitter == emitter && s_hits[h].Collider == collider)
                return;
        }
        s_hits.Add((emitter, collider));
    }

    private static void Reset()
    {
        s_emitters.Clear();
        s_hits.Clear();
    }
}
