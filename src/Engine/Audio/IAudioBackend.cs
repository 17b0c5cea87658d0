namespace Ondravel.Engine.Audio;

/// <summary>
/// What makes sound. The engine keeps the playing state (what plays, for how long) itself, so the game sees the
/// same state with or without sound; the backend only renders it. The desktop installs one over its audio
/// device; headless (or without a device) <see cref="SilentAudioBackend"/> plays nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/>; returns a voice handle above 0, or 0 when it cannot sound.</summary>
    int Play(AudioClip clip, AudioVoiceKind kind, bool loop, float volume, float pan);

    /// <summary>Changes a sounding voice's volume (0..1, mute included) and stereo pan (-1..1).</summary>
    void SetVolume(int voice, float volume, float pan);

    /// <summary>Stops a voice and frees it; an unknown or finished voice is ignored.</summary>
    void Stop(int voice);

    /// <summary>Called once per frame (streams refill their buffers here).</summary>
    void Update();
}
