namespace Ondravel.Services.Store;

/// <summary>The store once it started: its products, purchases, and the confirmation of unfinished ones.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The registered product of that id, without a purchase; null when the store does not know it.</summary>
    StoreProduct? WithId(string id);

    /// <summary>Starts a purchase; <paramref name="payload"/> is written into its receipt.</summary>
    void InitiatePurchase(StoreProduct product, string payload);

    /// <summary>Finishes a delivered purchase that was answered <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(StoreProduct purchased);

    /// <summary>
    /// Finishes a delivered, unconfirmed purchase by giving the payment back: the game server took its receipt but
    /// could not deliver it. It is never delivered again.
    /// </summary>
    void RefundPendingPurchase(StoreProduct purchased);
}
