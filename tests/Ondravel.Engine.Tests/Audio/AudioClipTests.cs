/*
 * Checks that AudioClips.Load works out a clip's length from the file, and that a missing clip
 * becomes a silent one. The sounds are built in memory by Wav and Ogg with just the fields a
 * length needs, written under SoundData in a temporary assets folder, and loaded by path without
 * extension. Assets.Root is static, so it is set in the constructor and reset on disposal.
 */
using System.Buffers.Binary;
using System.Text;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Audio;

public sealed class AudioClipTests : EngineTest, IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ondravel-sounds", Guid.NewGuid().ToString("N"));

    public AudioClipTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "SoundData"));
        Assets.Root = _root;
    }

    /// <summary>
    /// Listing IDisposable again on this class routes the test runner's call here. The Dispose() at
    /// the end is the inherited method, not this one, so it doesn't recurse; it runs last, after
    /// the assets are reset and the folder is gone.
    /// </summary>
    void IDisposable.Dispose()
    {
        Assets.Reset();
        Directory.Delete(_root, recursive: true);
        Dispose();
    }

    /// <summary>A PCM WAV file of silence, with an extra chunk before the data as some tools write.</summary>
    public static byte[] Wav(int rate, int channels, int bits, int frames, bool extraChunk = true)
    {
        // Bytes per frame over all channels: stereo 16-bit gives 2 * 16 / 8 = 4, so 22050 frames
        // take 88200 bytes.
        int blockAlign = channels * bits / 8;
        int dataSize = frames * blockAlign;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Placeholder for the RIFF size, filled in at the end once the total is known.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bits);
        if (extraChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The size field holds 3 although 4 bytes follow: RIFF pads odd chunks to an even
            // length without counting the pad. A reader that skips just 3 bytes misses the "data"
            // tag.
            w.Write(3);
            w.Write(new byte[4]); // 3 bytes and the pad byte
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        byte[] bytes = stream.ToArray();
        // The RIFF size excludes the tag and the size field themselves, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>Two Ogg pages: the Vorbis identification header, then a last page with the final granule position.</summary>
    private static byte[] Ogg(int rate, long lastGranule)
    {
        using var stream = new MemoryStream();
        void Page(long granule, byte[] body)
        {
            var header = new byte[27];
            Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
            BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), 1234);
            // One segment, whose length is the single byte written after the header, so a body
            // must stay below 255 bytes. Version, flags, sequence number and checksum stay zero.
            header[26] = 1;
            stream.Write(header);
            stream.WriteByte((byte)body.Length);
            stream.Write(body);
        }
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        // Channel count, followed by the sample rate at offset 12. Length is last granule over
        // rate: 120000 / 48000 = 2.5 s.
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(0, id);
        // A granule of -1 marks a page without a position, so it must not be taken for the clip's
        // end.
        Page(-1, new byte[10]); // no packet ends on this page
        Page(lastGranule, new byte[10]);
        return stream.ToArray();
    }

    // file bytes, extension, expected length in seconds
    public static TheoryData<string, byte[], string, double> Files => new()
    {
        { "mono 16-bit, 1 s", Wav(22050, 1, 16, 22050), ".wav", 1.0 },
        { "stereo 16-bit, half a second", Wav(44100, 2, 16, 22050), ".wav", 0.5 },
        { "8-bit without extra chunks", Wav(8000, 1, 8, 2000, extraChunk: false), ".wav", 0.25 },
        { "Ogg Vorbis, 2.5 s at 48 kHz", Ogg(48000, 120000), ".ogg", 2.5 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AClipsLengthComesFromItsHeader(string why, byte[] bytes, string extension, double seconds)
    {
        File.WriteAllBytes(Path.Combine(_root, "SoundData", "Clip" + extension), bytes);
        AudioClip clip = AudioClips.Load("SoundData/Clip");
        Assert.False(clip.IsSilent, why + ": the clip came back silent");
        Assert.Equal("Clip", clip.Name);
        Assert.True(Math.Abs(clip.Length - seconds) < 1e-6, why + ": length " + clip.Length + " s, expected " + seconds);
    }

    [Fact]
    public void AWavCutShortCountsOnlyTheSoundThatIsThere()
    {
        byte[] whole = Wav(1000, 1, 16, 1000);
        // The header still promises 2000 data bytes but 1000 remain: 500 frames of 2 bytes at 1000
        // Hz make 0.5 s.
        File.WriteAllBytes(Path.Combine(_root, "SoundData", "Cut.wav"), whole[..(whole.Length - 1000)]);
        Assert.Equal(0.5, AudioClips.Load("SoundData/Cut").Length, 6);
    }

    [Fact]
    public void AMissingClipIsSilentWithOneWarning()
    {
        var warnings = new List<string>();
        Log.Handler = (level, message) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        };
        AudioClip clip = AudioClips.Load("SoundData/Sound_Etc99");
        // The second load of the same path must not add another warning.
        AudioClips.Load("SoundData/Sound_Etc99");
        Assert.True(clip.IsSilent);
        Assert.Equal("Sound_Etc99", clip.Name);
        Assert.Single(warnings);
    }
}
