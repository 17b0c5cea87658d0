namespace Ondravel.Services.Attribution;

/// <summary>The install-attribution service: started once per process, told who plays and what they paid.</summary>
public interface IAttribution
{
    bool IsStarted { get; }

    void Start();

    void SetCustomUserId(string userId);

    /// <summary>A purchase's revenue: the product, the amount paid and its ISO currency code.</summary>
    void LogRevenue(string productId, double amount, string currency);
}
