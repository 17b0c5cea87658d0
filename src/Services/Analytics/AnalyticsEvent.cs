namespace Ondravel.Services.Analytics;

/// <summary>One event as the analytics service received it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, string? UserId, DateTime UtcTime)
{
    /// <summary>The parameter of that name, or null.</summary>
    public AnalyticsParameter? Find(string parameterName)
    {
        foreach (AnalyticsParameter parameter in Parameters)
        {
            if (parameter.Name == parameterName)
                return parameter;
        }
        return null;
    }
}
