using System.Diagnostics;

namespace Ondravel.Engine;

/// <summary>The machine's monotonic clock, for the desktop host.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
}
