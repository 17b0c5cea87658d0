namespace Ondravel.Engine.Audio;

/// <summary>
/// Moves every playing source on by the frame's unscaled time (sound does not stop at time scale 0), ends
/// clips that ran out, and lets the backend refill its streams. Runs last in the frame; an engine reset stops
/// every voice and goes back to the silent backend.
/// </summary>
internal sealed class AudioSystem : IFrameSystem
{
    public static readonly AudioSystem Instance = new();

    private static readonly List<AudioSource> s_sources = new();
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
        if (source.SystemIndex >= 0)
            return;
        source.SystemIndex = s_sources.Count;
        s_sources.Add(source);
    }

    public static void Remove(AudioSource source)
    {
        int index = source.SystemIndex;
        if (index < 0)
            return;
        int last = s_sources.Count - 1;
        AudioSource moved = s_sources[last];
        s_sources[index] = moved;
        moved.SystemIndex = index;
        s_sources.RemoveAt(last);
        source.SystemIndex = -1;
    }

    public static void RefreshVolumes()
    {
        foreach (AudioSource source in s_sources)
            source.ApplyVolume();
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
        foreach (AudioSource source in s_sources)
            source.StopVoices();
    }

    private static void Reset()
    {
        StopAllVoices();
        foreach (AudioSource source in s_sources)
            source.SystemIndex = -1;
        s_sources.Clear();
        s_backend = SilentAudioBackend.Instance;
    }
}
