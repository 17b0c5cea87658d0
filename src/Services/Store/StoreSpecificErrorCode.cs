namespace Ondravel.Services.Store;

/// <summary>The store's own code of the last failed purchase; the game shows its name.</summary>
public enum StoreSpecificErrorCode
{
    None = 0,
    UserCancelled = 1,
    PaymentDeclined = 2,
    ProductUnavailable = 3,
    PurchaseAlreadyOpen = 4,
    StoreNotReady = 5,
}
