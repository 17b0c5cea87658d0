namespace Ondravel.Services.Store;

/// <summary>One product of the local store's catalogue.</summary>
public sealed record LocalStoreItem(string Id, string Title, decimal Price, string Currency, string PriceText)
{
    public StoreProductMetadata Metadata => new(PriceText, Price, Currency, Title);
}
