using Ondravel.Engine.Device;

namespace Ondravel.Autoplay;

/// <summary>The game server's clock is the game's wall clock, which the run moves by the frame time.</summary>
internal sealed class WallClockTime : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(WallClock.UtcNow);
}
