namespace Ondravel.Engine.Animation;

/// <summary>Moves the particles of every enabled emitter once a frame, after the animators.</summary>
internal sealed class ParticleSystemRunner : IFrameSystem
{
    public static readonly ParticleSystemRunner Instance = new();

    private static readonly List<ParticleEmitter> s_emitters = new();

    private ParticleSystemRunner()
    {
        FrameSystems.Add(FramePhase.AfterUpdate, this, order: -5);
        EngineState.Resetting += Reset;
    }

    public static void Add(ParticleEmitter emitter)
    {
        _ = Instance;
        if (emitter.SystemIndex >= 0 || !emitter.IsActiveAndEnabled)
            return;
        emitter.SystemIndex = s_emitters.Count;
        s_emitters.Add(emitter);
    }

    public static void Remove(ParticleEmitter emitter)
    {
        int index = emitter.SystemIndex;
        if (index < 0)
            return;
        int last = s_emitters.Count - 1;
        ParticleEmitter moved = s_emitters[last];
        s_emitters[index] = moved;
        moved.SystemIndex = index;
        s_emitters.RemoveAt(last);
        emitter.SystemIndex = -1;
    }

    public void Run(FramePhase phase)
    {
        for (int i = s_emitters.Count - 1; i >= 0; i--)
        {
            ParticleEmitter e = s_emitters[i];
            e.Simulate(e.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
    }

    private static void Reset()
    {
        foreach (ParticleEmitter e in s_emitters)
            e.SystemIndex = -1;
        s_emitters.Clear();
    }
}
