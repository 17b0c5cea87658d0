using Ondravel.Engine.Resources;

namespace Ondravel.Engine.Audio;

/// <summary>
/// Clips by resource path for playing: the sound when it exists, else a silent clip named after the path's last
/// part (the assets logged the miss once per path). Never null.
/// </summary>
public static class AudioClips
{
    private static readonly Dictionary<string, AudioClip> s_silent = new(StringComparer.Ordinal);

    public static AudioClip Load(string? path)
    {
        AudioClip? clip = Assets.Require<AudioClip>(path);
        if (clip is not null)
            return clip;
        string key = path ?? "";
        if (!s_silent.TryGetValue(key, out AudioClip? silent))
        {
            silent = AudioClip.Silent(ResourcePath.LastPart(key));
            s_silent[key] = silent;
        }
        return silent;
    }
}
