namespace Ondravel.Services.Store;

/// <summary>What the game answers to a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>The store may finish (use up) the purchase now.</summary>
    Complete = 0,

    /// <summary>The store keeps the purchase unfinished, and delivers it again, until the game confirms it.</summary>
    Pending = 1,
}
