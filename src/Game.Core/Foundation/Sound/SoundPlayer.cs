using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Sound;

/// <summary>A fixed sound that a scene event or button plays through <see cref="Play"/>.</summary>
public sealed class SoundPlayer : Component
{
    /// <summary>A category of <see cref="V_SoundManager"/> ("UI", "Etc", ...); set in the scene.</summary>
    public string SoundType { get; set; } = "";

    /// <summary>The clip number, 1 to 50; set in the scene.</summary>
    public int SoundNum { get; set; }

    public void Play() => V_SoundManager.Instance.PlaySound(SoundType, SoundNum);
}
