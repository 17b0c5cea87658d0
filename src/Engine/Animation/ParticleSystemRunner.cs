namespace Ondravel.Engine.Animation;

/// <summary>Moves the particles of every enabled emitter once a frame, after the animators.</summary>
internal sealed class ParticleSystemRunner : IFrameSystem
{
    public static readonly ParticleSystemRunner Instance = new();

    private static readonly SystemMemberSet<ParticleEmitter> s_emitters = new();

    private ParticleSystemRunner()
    {
        FrameSystems.Add(FramePhase.AfterUpdate, this, order: -5);
        EngineState.Resetting += Reset;
    }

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
    }

    private static void Reset() => s_emitters.Clear();
}
