namespace Ondravel.Autoplay;

/// <summary>
/// Stops a run that is stuck: when the scene, the open pages and the counts the observer sums up stay the same for
/// the given game time, the run is over with a report instead of a hang.
/// </summary>
public sealed class AutoplayWatchdog
{
    public const double DefaultSeconds = 30;

    private readonly double _patience;
    private string? _last;
    private double _since;

    public AutoplayWatchdog(double patienceSeconds)
    {
        if (!(patienceSeconds > 0))
            throw new ArgumentOutOfRangeException(nameof(patienceSeconds), patienceSeconds, "The watchdog needs some patience.");
        _patience = patienceSeconds;
    }

    /// <summary>Game seconds since the signature last changed.</summary>
    public double Unchanged { get; private set; }

    /// <summary>True once <paramref name="signature"/> has not changed for the patience, counted in game seconds.</summary>
    public bool Stalled(double gameSeconds, string signature)
    {
        if (!string.Equals(signature, _last, StringComparison.Ordinal))
        {
            _last = signature;
            _since = gameSeconds;
        }
        Unchanged = gameSeconds - _since;
        return Unchanged >= _patience;
    }
}
