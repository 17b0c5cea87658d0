namespace Ondravel.Engine.Device;

/// <summary>
/// The process-wide wall clock. Game code asks it for "now" instead of reading the system clock, so a test can
/// set <see cref="Current"/> to a <see cref="ManualWallClock"/> and call <see cref="Reset"/> afterwards.
/// </summary>
public static class WallClock
{
    static WallClock() => BaseState.Resetting += Reset;

    private static IWallClock s_current = SystemWallClock.Instance;

    /// <summary>The clock in use; setting null restores the system clock.</summary>
    public static IWallClock Current
    {
        get => s_current;
        set => s_current = value ?? SystemWallClock.Instance;
    }

    public static DateTime UtcNow => s_current.UtcNow;

    public static TimeZoneInfo LocalTimeZone => s_current.LocalTimeZone;

    public static void Reset() => s_current = SystemWallClock.Instance;
}
