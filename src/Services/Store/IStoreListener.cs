namespace Ondravel.Services.Store;

/// <summary>
/// The game's side of the store: told once whether the store started, then of every purchase the store delivers
/// (new ones, and at every start those still unfinished) and of every purchase that failed. Called on the main thread.
/// </summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    PurchaseProcessingResult ProcessPurchase(StoreProduct purchased);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}
