namespace Ondravel.Services.Analytics;

/// <summary>
/// The product-analytics service: named events with typed parameters for the signed-in user. Delivery, batching
/// and retries are the service's business; nothing here fails towards the game.
/// </summary>
public interface IAnalytics
{
    /// <summary>This installation's id at the service, the same on every start.</summary>
    string InstanceId { get; }

    /// <summary>The user the next events belong to; null before anyone signed in.</summary>
    string? UserId { get; set; }

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
