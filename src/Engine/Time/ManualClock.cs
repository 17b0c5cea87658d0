namespace Ondravel.Engine;

/// <summary>A clock that moves only when told: tests and the headless host advance it frame by frame.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot go back.");
        Seconds += seconds;
    }
}
