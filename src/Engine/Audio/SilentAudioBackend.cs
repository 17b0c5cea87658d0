namespace Ondravel.Engine.Audio;

/// <summary>Plays nothing: the backend of tests, tools and machines without an audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public int Play(AudioClip clip, AudioVoiceKind kind, bool loop, float volume, float pan) => 0;

    public void SetVolume(int voice, float volume, float pan)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Update()
    {
    }
}
