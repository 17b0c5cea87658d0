namespace Ondravel.Engine.Audio;

/// <summary>The sound output: silent until the desktop host installs its backend.</summary>
public static class AudioOutput
{
    /// <summary>The backend every source plays through; setting it stops what is sounding. Null restores silence.</summary>
    public static IAudioBackend Backend
    {
        get => AudioSystem.Backend;
        set => AudioSystem.Backend = value;
    }
}
