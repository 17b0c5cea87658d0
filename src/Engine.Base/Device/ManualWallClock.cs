namespace Ondravel.Engine.Device;

/// <summary>A wall clock that only moves when told to, so tests fix "now" and the time zone.</summary>
public sealed class ManualWallClock : IWallClock
{
    private DateTime _utcNow;

    /// <param name="utcNow">The starting time; an unspecified kind counts as UTC, a local time is refused.</param>
    /// <param name="localTimeZone">The player's zone; UTC when not given.</param>
    public ManualWallClock(DateTime utcNow, TimeZoneInfo? localTimeZone = null)
    {
        UtcNow = utcNow;
        LocalTimeZone = localTimeZone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow
    {
        get => _utcNow;
        set
        {
            if (value.Kind == DateTimeKind.Local)
                throw new ArgumentException("The manual clock takes UTC times, not local ones.", nameof(value));
            _utcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
        }
    }

    public TimeZoneInfo LocalTimeZone { get; set; }

    public void Advance(TimeSpan by) => UtcNow = _utcNow + by;
}
