/*
 * Checks how AudioSource starts, times and stops its voices, without real sound. Each test puts a
 * source on a new entity and, where time matters, moves the engine on with Host.RunSeconds. Clips
 * are made in code with a chosen length, so no file is read. Where volumes or stops matter, a
 * RecordingBackend replaces AudioOutput.Backend and must be set before the source plays.
 */
using Ondravel.Engine.Audio;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    /// <summary>Remembers what it was told to sound, so volume changes can be checked.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly Dictionary<int, float> Volumes = new();
        public readonly HashSet<int> Sounding = new();
        private int _next;

        public int Play(AudioClip clip, AudioVoiceKind kind, bool loop, float volume, float pan)
        {
            // Numbers start at 1 and are not reused, so Volumes keeps an entry for each voice even
            // after it stops.
            int voice = ++_next;
            Volumes[voice] = volume;
            Sounding.Add(voice);
            return voice;
        }

        public void SetVolume(int voice, float volume, float pan) => Volumes[voice] = volume;

        /// <summary>
        /// Voices leave the set through this call alone; an empty Sounding therefore proves that
        /// the source stopped them, not that the backend timed them out.
        /// </summary>
        public void Stop(int voice) => Sounding.Remove(voice);

        public void Update()
        {
        }
    }

    private static AudioClip Clip(double seconds) => new("Test", seconds, 44100, 1, (long)(seconds * 44100), "/nowhere/test.wav");

    private static AudioSource Source() => new Entity("Sound").AddComponent<AudioSource>();

    [Fact]
    public void MusicPlaysForItsLengthUnlessItLoops()
    {
        AudioSource once = Source();
        once.Clip = Clip(0.5);
        once.Play();
        AudioSource looping = Source();
        looping.Clip = Clip(0.5);
        looping.Loop = true;
        looping.Play();

        // 0.4 s is before the 0.5 s end, and the next 0.2 s pass it, so the two sources must now
        // differ.
        Host.RunSeconds(0.4);
        Assert.True(once.IsPlaying);
        Host.RunSeconds(0.2);
        Assert.False(once.IsPlaying, "a clip played past its end");
        Assert.True(looping.IsPlaying, "a looping clip stopped at its end");
    }

    [Fact]
    public void OneShotsOverlapAndVolumeAndMuteReachThoseAlreadySounding()
    {
        var backend = new RecordingBackend();
        AudioOutput.Backend = backend;
        AudioSource source = Source();
        source.PlayOneShot(Clip(1.0));
        source.PlayOneShot(Clip(1.0), 0.5f);
        Assert.Equal(2, source.OneShotCount);

        source.Volume = 0.5f;
        // Source volume multiplies each shot's own scale: 0.5 * 1 = 0.5 and 0.5 * 0.5 = 0.25.
        // Sorting downwards avoids relying on dictionary order.
        Assert.Equal([0.5f, 0.25f], backend.Volumes.Values.Order().Reverse());
        source.Mute = true;
        Assert.All(backend.Volumes.Values, v => Assert.Equal(0f, v));

        // Longer than the 1 s clips, so both shots end while muted and must still be released.
        Host.RunSeconds(1.1);
        Assert.Equal(0, source.OneShotCount);
        Assert.Empty(backend.Sounding);
    }

    [Fact]
    public void SoundGoesOnAtTimeScaleZero()
    {
        AudioSource source = Source();
        source.Clip = Clip(0.5);
        source.Play();
        // Playback has to follow real time: with scaled time the clip would stay at its start and
        // still be playing after 0.6 s.
        Time.TimeScale = 0f;
        Host.RunSeconds(0.6);
        Assert.False(source.IsPlaying, "the clip froze with the game's time");
    }

    [Fact]
    public void ReplacingTheClipStopsTheOldOneAndDisablingStopsEverything()
    {
        var backend = new RecordingBackend();
        AudioOutput.Backend = backend;
        AudioSource source = Source();
        // No time runs in this test, so a 5 s clip can stop only through the changes made to the
        // source.
        source.Clip = Clip(5);
        source.Play();
        source.Clip = Clip(5);
        Assert.False(source.IsPlaying);
        source.Play();
        source.PlayOneShot(Clip(5));
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.Empty(backend.Sounding);
    }

    [Fact]
    public void ASilentClipNeitherPlaysNorFails()
    {
        AudioSource source = Source();
        // A silent clip stands in for a missing sound; playing it must leave no voice and no
        // one-shot behind.
        source.Clip = AudioClip.Silent("Missing");
        source.Play();
        source.PlayOneShot(source.Clip);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
    }
}
