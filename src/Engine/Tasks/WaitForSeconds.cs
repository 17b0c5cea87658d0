namespace Ondravel.Engine;

/// <summary>
/// Yield to wait <see cref="Seconds"/> of scaled time (frozen while the time scale is 0). The object holds only the
/// length, so one instance can be kept and yielded again and again without allocating.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
