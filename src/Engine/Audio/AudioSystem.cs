namespace Ondravel.Engine.Audio;

/// <summary>
/// Moves every playing source on by the frame's unscaled time (sound does not stop at time scale 0), ends
/// clips that ran out, and lets the backend refill its streams. Runs last in the frame; an engine reset stops
/// every voice and goes back to the silent backend.
/// </summary>
internal sealed class AudioSystem : IFrameSystem
{
    public static readonly AudioSystem Instance = new();

    private static readonly SystemMemberSet<AudioSource> s_sources = new();
    private static IAudioBackend s_backend = SilentAudioBackend.Instance;

    private AudioSystem()
    {
        FrameSystems.Add(FramePhase.EndOfFrame, this);
        EngineState.Resetting += Reset;
    }

    public static IAudioBackend Backend
    {
        get => s_backend;
        set
        {
            StopAllVoices();
            s_backend = value ?? SilentAudioBackend.Instance;
        }
    }

    public static void Add(AudioSource source)
    {
        _ = Instance;
        s_sources.Add(source);
    }

    public static void Remove(AudioSource source) => s_sources.Remove(source);

    public static void RefreshVolumes()
    {
        for (int i = 0; i < s_sources.Count; i++)
            s_sources[i].ApplyVolume();
    }

    public void Run(FramePhase phase)
    {
        if (!AudioListener.Pause)
        {
            double dt = Time.UnscaledDeltaTime;
            // Backwards: a source that stops may leave the list.
            for (int i = s_sources.Count - 1; i >= 0; i--)
            {
                if (i < s_sources.Count)
                    s_sources[i].Advance(dt);
            }
        }
        s_backend.Update();
    }

    private static void StopAllVoices()
    {
        for (int i = 0; i < s_sources.Count; i++)
            s_sources[i].StopVoices();
    }

    private static void Reset()
    {
        StopAllVoices();
        s_sources.Clear();
        s_backend = SilentAudioBackend.Instance;
    }
}
