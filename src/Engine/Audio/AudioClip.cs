using Ondravel.Engine.Resources;

namespace Ondravel.Engine.Audio;

/// <summary>
/// A sound as the game sees it: a name and a length in seconds, read from the file's header without decoding.
/// The desktop plays <see cref="SourceFile"/>; a silent clip (a missing file) has no file and length 0.
/// </summary>
public sealed class AudioClip
{
    static AudioClip() => Assets.AddBuiltInLoader(AudioClipLoader.Instance, "Sound");

    public AudioClip(string name, double length, int frequency, int channels, long samples, string? sourceFile)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Length = Math.Max(0.0, length);
        Frequency = frequency;
        Channels = channels;
        Samples = samples;
        SourceFile = sourceFile;
    }

    public string Name { get; }

    /// <summary>Seconds of sound.</summary>
    public double Length { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public long Samples { get; }

    /// <summary>The sound file (full path), or null for a silent clip.</summary>
    public string? SourceFile { get; }

    public bool IsSilent => SourceFile is null || Length <= 0.0;

    /// <summary>The desktop audio's own object for this clip (loaded sound data), null headless.</summary>
    internal object? NativeHandle { get; set; }

    /// <summary>A clip that plays nothing, for a sound that could not be found.</summary>
    public static AudioClip Silent(string name) => new(name, 0.0, 44100, 1, 0, null);

    public override string ToString() => Name + " (" + Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
