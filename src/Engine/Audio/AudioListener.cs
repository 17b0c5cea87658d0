namespace Ondravel.Engine.Audio;

/// <summary>
/// Where the game hears from (it sits at the camera). Sound here is not positional, so the listener only carries
/// the overall <see cref="Volume"/> and <see cref="Pause"/>, which apply to every source at once.
/// </summary>
public sealed class AudioListener : Component
{
    private static float s_volume = 1f;
    private static bool s_pause;

    static AudioListener() => EngineState.Resetting += Reset;

    /// <summary>The overall volume, 0..1.</summary>
    public static float Volume
    {
        get => s_volume;
        set
        {
            s_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : s_volume;
            AudioSystem.RefreshVolumes();
        }
    }

    /// <summary>Holds every source where it is: nothing advances while paused, and nothing is heard.</summary>
    public static bool Pause
    {
        get => s_pause;
        set
        {
            s_pause = value;
            AudioSystem.RefreshVolumes();
        }
    }

    private static void Reset()
    {
        s_volume = 1f;
        s_pause = false;
    }
}
