using Ondravel.Engine.Device;

namespace Ondravel.Services.Analytics;

/// <summary>
/// Analytics kept on this machine: every event is appended to the analytics file and the latest ones stay in
/// memory, so a check can read what the game reported. The instance id is made once and kept in the
/// device preferences.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string InstanceIdPreference = "analytics.instanceId";

    /// <summary>How many of the latest events stay in memory.</summary>
    public const int KeptInMemory = 256;

    private readonly AnalyticsLogFile _file;
    private readonly List<AnalyticsEvent> _recent = new();

    public LocalAnalytics(AnalyticsLogFile file)
    {
        _file = file ?? throw new ArgumentNullException(nameof(file));
        string id = Preferences.GetString(InstanceIdPreference, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            Preferences.SetString(InstanceIdPreference, id);
        }
        InstanceId = id;
    }

    public string InstanceId { get; }

    public string? UserId { get; set; }

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Recent => _recent;

    /// <summary>The last event, or null before the first.</summary>
    public AnalyticsEvent? Latest => _recent.Count == 0 ? null : _recent[^1];

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        AnalyticsParameter[] copy = parameters is null ? [] : [.. parameters];
        if (_recent.Count == KeptInMemory)
            _recent.RemoveAt(0);
        _recent.Add(new AnalyticsEvent(name, copy, UserId, WallClock.UtcNow));
        _file.Append("analytics", "event", name, copy, UserId);
    }
}
