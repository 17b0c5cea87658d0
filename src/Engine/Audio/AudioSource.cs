using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Audio;

/// <summary>
/// Plays sound: its own <see cref="Clip"/> (music or a looping effect, one at a time, from the start on every
/// <see cref="Play"/>) and any number of overlapping one-shots. <see cref="Volume"/> and <see cref="Mute"/> act at
/// once on everything the source is sounding, one-shots included. Playback runs on real time, so it goes on at
/// time scale 0. Disabling the source stops it. Headless nothing is heard, but what plays and for how long is the
/// same, since that follows the clips' lengths.
/// </summary>
public sealed class AudioSource : Component, ISystemMember
{
    private readonly List<OneShot> _oneShots = new(4);
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private float _pan;
    private bool _playing;
    private double _time;
    private int _voice;

    int ISystemMember.SystemIndex { get; set; } = -1;

    /// <summary>The source's own clip; changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether the clip starts again when it ends (read when <see cref="Play"/> is called).</summary>
    public bool Loop { get; set; }

    /// <summary>Stereo position, -1 (left) .. 1 (right).</summary>
    public float PanStereo
    {
        get => _pan;
        set
        {
            _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : _pan;
            ApplyVolume();
        }
    }

    /// <summary>Kept for the game's settings; sound here is not positional, so these change nothing heard.</summary>
    public int Priority { get; set; } = 128;

    public float SpatialBlend { get; set; }

    public float ReverbZoneMix { get; set; } = 1f;

    /// <summary>Whether the source's own clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds into the source's own clip.</summary>
    public double Time => _time;

    /// <summary>How many one-shots are still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Plays the clip from its start, replacing what the source's own clip was doing.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Audio source on \"" + Name + "\" cannot play: it is disabled or its entity is inactive.");
            return;
        }
        StopMain();
        if (_clip is null || _clip.Length <= 0.0)
            return; // nothing to hear, and nothing that would end
        _playing = true;
        _time = 0.0;
        _voice = AudioSystem.Backend.Play(_clip, AudioVoiceKind.Stream, Loop, EffectiveVolume(1f), _pan);
        AudioSystem.Add(this);
    }

    /// <summary>Stops the source's own clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        StopOneShots();
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> one-shots sounding at once, so a source that plays many (a battle's
    /// effects) does not grow its list in the middle of play.
    /// </summary>
    public void ReserveOneShots(int count) => _oneShots.EnsureCapacity(count);

    /// <summary>Plays <paramref name="clip"/> once over whatever else sounds, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning("Audio source on \"" + Name + "\" was asked to play no clip.");
            return;
        }
        if (!IsActiveAndEnabled || clip.Length <= 0.0)
            return;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        int voice = AudioSystem.Backend.Play(clip, AudioVoiceKind.OneShot, false, EffectiveVolume(scale), _pan);
        _oneShots.Add(new OneShot(clip, scale, clip.Length, voice));
        AudioSystem.Add(this);
    }

    protected override void OnDisable() => Stop();

    internal void Advance(double dt)
    {
        if (_playing && _clip is not null)
        {
            _time += dt;
            if (_time >= _clip.Length)
            {
                if (Loop)
                    _time %= _clip.Length;
                else
                    StopMain();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            OneShot shot = _oneShots[i];
            double left = shot.Remaining - dt;
            if (left > 0.0)
            {
                _oneShots[i] = shot with { Remaining = left };
                continue;
            }
            AudioSystem.Backend.Stop(shot.Voice);
            _oneShots.RemoveAt(i);
        }
        if (!_playing && _oneShots.Count == 0)
            AudioSystem.Remove(this);
    }

    internal void ApplyVolume()
    {
        IAudioBackend backend = AudioSystem.Backend;
        if (_voice > 0)
            backend.SetVolume(_voice, EffectiveVolume(1f), _pan);
        foreach (OneShot shot in _oneShots)
        {
            if (shot.Voice > 0)
                backend.SetVolume(shot.Voice, EffectiveVolume(shot.Scale), _pan);
        }
    }

    /// <summary>Silences every voice without changing what the source thinks is playing (the backend is being replaced).</summary>
    internal void StopVoices()
    {
        if (_voice > 0)
            AudioSystem.Backend.Stop(_voice);
        _voice = 0;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].Voice > 0)
                AudioSystem.Backend.Stop(_oneShots[i].Voice);
            _oneShots[i] = _oneShots[i] with { Voice = 0 };
        }
    }

    private float EffectiveVolume(float scale) =>
        _mute || AudioListener.Pause ? 0f : Math.Clamp(_volume * scale, 0f, 1f) * AudioListener.Volume;

    private void StopMain()
    {
        if (_voice > 0)
            AudioSystem.Backend.Stop(_voice);
        _voice = 0;
        _playing = false;
        _time = 0.0;
        if (_oneShots.Count == 0)
            AudioSystem.Remove(this);
    }

    private void StopOneShots()
    {
        foreach (OneShot shot in _oneShots)
            AudioSystem.Backend.Stop(shot.Voice);
        _oneShots.Clear();
        if (!_playing)
            AudioSystem.Remove(this);
    }

    private readonly record struct OneShot(AudioClip Clip, float Scale, double Remaining, int Voice);
}
