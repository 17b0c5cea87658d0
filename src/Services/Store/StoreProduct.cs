namespace Ondravel.Services.Store;

/// <summary>
/// A product as the store hands it out. Looked up by id it carries no purchase; delivered with a purchase it also
/// carries that purchase's receipt and the store's transaction id, so every delivery is its own object and two
/// purchases of one product never share a receipt.
/// </summary>
public sealed class StoreProduct
{
    public StoreProduct(StoreProductDefinition definition, bool availableToPurchase, StoreProductMetadata metadata,
        string? receipt = null, string? transactionId = null)
    {
        Definition = definition;
        AvailableToPurchase = availableToPurchase;
        Metadata = metadata ?? throw new ArgumentNullException(nameof(metadata));
        Receipt = receipt;
        TransactionId = transactionId;
    }

    public StoreProductDefinition Definition { get; }

    public string Id => Definition.Id;

    /// <summary>The store offers it to this player now.</summary>
    public bool AvailableToPurchase { get; }

    public StoreProductMetadata Metadata { get; }

    /// <summary>The receipt text of the delivered purchase, as the game server reads it; null when none.</summary>
    public string? Receipt { get; }

    /// <summary>The store's id of the delivered purchase; null when none.</summary>
    public string? TransactionId { get; }

    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);

    public override string ToString() => TransactionId is null ? Id : Id + " (" + TransactionId + ")";
}
