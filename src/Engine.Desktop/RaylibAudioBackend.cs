/*
 * Plays clips through raylib and hands out integer voice ids, with 0 for a clip that did not
 * start. Play loads and starts a voice, SetVolume and Stop find it again by id, and Update has to
 * be called regularly because streams are fed from there. One-shot aliases borrow the samples of a
 * cached Sound, which stays loaded until Dispose, while each stream owns its own Music.
 */
using Ondravel.Engine.Audio;
using Ondravel.Engine.Logging;
using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Sound through raylib's audio device: a source's own clip as a streamed <see cref="Music"/>, one-shots as
/// aliases of one <see cref="Sound"/> per clip, so the same clip can sound many times at once. A clip that
/// cannot be opened stays silent (logged once).
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Ids of the streaming voices, a subset of the keys of _voices; Play and Stop change both
    /// together, so Update can index _voices without checking.
    /// </summary>
    private readonly List<int> _streams = new();
    /// <summary>
    /// Keyed by clip instance: two clip objects naming the same file are loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private int _next;

    public int Play(AudioClip clip, AudioVoiceKind kind, bool loop, float volume, float pan)
    {
        if (clip.SourceFile is null || _failed.Contains(clip))
            return 0;
        Voice voice;
        if (kind == AudioVoiceKind.Stream)
        {
            Music music = Raylib.LoadMusicStream(clip.SourceFile);
            if (!Raylib.IsMusicValid(music))
                return Fail(clip);
            // Set before the struct is copied into the Voice, since Update passes that stored copy
            // to raylib.
            music.Looping = loop;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPan(music, ToRaylibPan(pan));
            Raylib.PlayMusicStream(music);
            voice = new Voice(true, music, default);
        }
        else
        {
            if (!_sounds.TryGetValue(clip, out Sound sound))
            {
                sound = Raylib.LoadSound(clip.SourceFile);
                if (!Raylib.IsSoundValid(sound))
                    return Fail(clip);
                _sounds[clip] = sound;
            }
            // Each play gets its own alias, so volume, pan and stopping affect that voice alone
            // while the samples are shared.
            Sound alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPan(alias, ToRaylibPan(pan));
            Raylib.PlaySound(alias);
            voice = new Voice(false, default, alias);
        }
        // Incremented before use, so the first id is 1 and 0 stays free to mean no voice.
        int id = ++_next;
        _voices[id] = voice;
        if (voice.IsStream)
            _streams.Add(id);
        return id;
    }

    public void SetVolume(int voice, float volume, float pan)
    {
        if (!_voices.TryGetValue(voice, out Voice v))
            return;
        if (v.IsStream)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPan(v.Music, ToRaylibPan(pan));
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPan(v.Sound, ToRaylibPan(pan));
        }
    }

    public void Stop(int voice)
    {
        // Taking the entry out first makes a second Stop, or one with id 0, do nothing.
        if (!_voices.Remove(voice, out Voice v))
            return;
        if (v.IsStream)
        {
            _streams.Remove(voice);
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            // Releases only the alias; the cached Sound stays for the clip's next play.
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Update()
    {
        foreach (int id in _streams)
            Raylib.UpdateMusicStream(_voices[id].Music);
    }

    public void Dispose()
    {
        // Voices go before the sounds because aliases play from the sounds' sample data. The keys
        // are copied since Stop removes entries from the dictionary being walked.
        foreach (int id in _voices.Keys.ToArray())
            Stop(id);
        foreach (Sound sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
    }

    // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static float ToRaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    private int Fail(AudioClip clip)
    {
        // Remembering the clip makes later Play calls return 0 at once, without another load or
        // log line.
        _failed.Add(clip);
        Log.Warning("Sound \"" + clip.Name + "\" could not be opened from " + clip.SourceFile + "; it stays silent.");
        return 0;
    }

    /// <summary>
    /// IsStream tells which handle is real; the other is left at its default and must not be passed
    /// to raylib.
    /// </summary>
    private readonly record struct Voice(bool IsStream, Music Music, Sound Sound);
}
