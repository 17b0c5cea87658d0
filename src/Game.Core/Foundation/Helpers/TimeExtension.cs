using Ondravel.Engine.Device;

namespace Ondravel.Game.Core.Foundation.Helpers;

/// <summary>
/// Unix-time and calendar-tick conversions for server times. "Now" comes from the engine's wall clock and local
/// times are read in its time zone, so tests fix both.
/// </summary>
public static class TimeExtension
{
    public static readonly int OneDayInSeconds = 86400;

    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The time in UTC (a local or unspecified time is read in the player's zone) as ticks since year 1.</summary>
    public static long ToCalendarTicks(DateTime dateTime)
    {
        if (dateTime.Kind == DateTimeKind.Utc)
            return dateTime.Ticks;
        var unspecified = DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified);
        // GetUtcOffset never throws, also for a time skipped or repeated by a daylight-saving change.
        return (unspecified - WallClock.LocalTimeZone.GetUtcOffset(unspecified)).Ticks;
    }

    public static DateTime FromCalendarTicks(long ticks) => new(ticks, DateTimeKind.Utc);

    /// <summary>Whole seconds since 1970-01-01 UTC, the fraction cut toward zero; callers pass UTC times.</summary>
    public static long ToUnixTimeStamp(DateTime time) => (time.Ticks - s_epoch.Ticks) / TimeSpan.TicksPerSecond;

    public static DateTime FromUnixTimeStamp(long timeStamp) => s_epoch.AddTicks(timeStamp * TimeSpan.TicksPerSecond);

    public static DateTime FromUnixTimeStamp(int timeStamp) => FromUnixTimeStamp((long)timeStamp);

    public static DateTime FromUnixTimestampMillis(long timestampMillis) =>
        s_epoch.AddTicks(timestampMillis * TimeSpan.TicksPerMillisecond);

    public static long ToPrevDay(long timestamp) => timestamp - OneDayInSeconds;

    public static long NowInUnixTimeStamp() => ToUnixTimeStamp(WallClock.UtcNow);
}
