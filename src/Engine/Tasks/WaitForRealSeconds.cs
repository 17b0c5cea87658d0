namespace Ondravel.Engine;

/// <summary>Yield to wait <see cref="Seconds"/> of real time, which goes on while the time scale is 0. Reusable.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
