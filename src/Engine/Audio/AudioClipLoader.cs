/*
 * Turns a sound file into an AudioClip by having the header reader for its extension supply rate,
 * channels and sample count, so the clip carries timing and a path but no audio data.
 */
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;

namespace Ondravel.Engine.Audio;

/// <summary>Makes a clip of a WAV or Ogg Vorbis file under the assets folder, its length read from the header.</summary>
public sealed class AudioClipLoader : IResourceLoader<AudioClip>
{
    public static readonly AudioClipLoader Instance = new();

    private static readonly string[] s_extensions = [".wav", ".ogg"];

    public IReadOnlyList<string> Extensions => s_extensions;

    public AudioClip? Load(string filePath, string resourcePath)
    {
        using FileStream stream = File.OpenRead(filePath);
        bool ogg = filePath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        bool read = ogg
            ? OggHeader.TryRead(stream, out int frequency, out int channels, out long samples)
            : WavHeader.TryRead(stream, out frequency, out channels, out samples);
        if (!read)
        {
            Log.Warning("Sound \"" + resourcePath + "\" is not a readable " + (ogg ? "Ogg Vorbis" : "WAV") + " file: " + filePath);
            return null;
        }
        // Dividing as double keeps fractions: 66150 samples at 44100 Hz give 1.5 seconds. Both
        // readers succeed only with a frequency above zero, so the divisor is never zero.
        return new AudioClip(Path.GetFileNameWithoutExtension(filePath), (double)samples / frequency, frequency, channels, samples, filePath);
    }
}
