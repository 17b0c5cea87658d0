namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>A clock that moves only when told; safe to move from the threads of a test's parallel players.</summary>
internal sealed class ManualClock : TimeProvider
{
    private readonly object _gate = new();
    private DateTimeOffset _now;

    public ManualClock(DateTimeOffset start)
    {
        _now = start;
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
            return _now;
    }

    public void Advance(TimeSpan by)
    {
        lock (_gate)
            _now += by;
    }

    public void Set(DateTimeOffset at)
    {
        lock (_gate)
            _now = at;
    }
}
