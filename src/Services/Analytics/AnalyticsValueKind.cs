namespace Ondravel.Services.Analytics;

/// <summary>What an event parameter holds.</summary>
public enum AnalyticsValueKind
{
    Text,
    Integer,
    Real,
}
