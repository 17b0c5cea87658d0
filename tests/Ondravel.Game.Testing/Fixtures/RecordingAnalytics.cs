using Ondravel.Services.Analytics;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>An analytics service that only remembers what it was sent, in order.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public List<AnalyticsEvent> Events { get; } = new();

    /// <summary>The names of the events, in order.</summary>
    public List<string> Names => Events.Select(e => e.Name).ToList();

    public string InstanceId => "test-instance";

    public string? UserId { get; set; }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Events.Add(new AnalyticsEvent(name, parameters.ToList(), UserId, DateTime.UnixEpoch));
}
