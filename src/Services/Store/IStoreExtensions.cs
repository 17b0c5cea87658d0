namespace Ondravel.Services.Store;

/// <summary>What some stores offer beside the common calls.</summary>
public interface IStoreExtensions
{
    /// <summary>The store's own code of the last failed purchase.</summary>
    StoreSpecificErrorCode LastStoreSpecificPurchaseErrorCode { get; }

    /// <summary>Asks the store to deliver again the player's purchases (stores of Apple devices); reports whether the request went through.</summary>
    void RestoreTransactions(Action<bool> done);

    /// <summary>Told of a purchase that waits for a payment made later ("ask to buy", a cash payment): it is delivered once paid.</summary>
    void RegisterDeferredPurchaseListener(Action<StoreProduct> deferred);
}
