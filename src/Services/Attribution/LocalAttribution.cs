/*
 * Turns attribution calls into lines of the shared analytics log, marked with the service
 * "attribution". The user id set last is remembered and goes out with later lines; until one is
 * set, they carry a null user.
 */
using Ondravel.Services.Analytics;

namespace Ondravel.Services.Attribution;

/// <summary>Attribution kept on this machine: what it is told goes to the analytics file, beside the events.</summary>
public sealed class LocalAttribution : IAttribution
{
    private readonly AnalyticsLogFile _file;
    private string? _userId;

    public LocalAttribution(AnalyticsLogFile file) => _file = file ?? throw new ArgumentNullException(nameof(file));

    public bool IsStarted { get; private set; }

    public void Start()
    {
        if (IsStarted)
            return;
        IsStarted = true;
        _file.Append("attribution", "start", "", [], _userId);
    }

    public void SetCustomUserId(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        // Stored before the append, so this line already carries the new id as its user.
        _userId = userId;
        _file.Append("attribution", "user", userId, [], _userId);
    }

    public void LogRevenue(string productId, double amount, string currency)
    {
        ArgumentNullException.ThrowIfNull(productId);
        // A finite amount becomes a JSON number; NaN or infinity is written as text.
        _file.Append("attribution", "revenue", productId,
            [AnalyticsParameter.Real("amount", amount), AnalyticsParameter.Text("currency", currency)], _userId);
    }
}
