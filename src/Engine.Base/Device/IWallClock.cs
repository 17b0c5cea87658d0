namespace Ondravel.Engine.Device;

/// <summary>
/// The calendar clock: what time it is in the world, as opposed to the frame clock that drives the game. Daily
/// resets, expirations and time texts read it; tests install a <see cref="ManualWallClock"/>.
/// </summary>
public interface IWallClock
{
    /// <summary>The current time, of kind <see cref="DateTimeKind.Utc"/>.</summary>
    DateTime UtcNow { get; }

    /// <summary>The player's time zone, for turning UTC times into local ones and back.</summary>
    TimeZoneInfo LocalTimeZone { get; }
}
