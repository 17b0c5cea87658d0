using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Services.Store;

namespace Ondravel;

/// <summary>
/// The conversation with the in-app purchase store. It registers the game's nineteen consumable products, starts
/// one purchase at a time, remembers every started purchase in a per-account cache (a preference) that outlives a
/// lost connection or the end of the process, sends the receipt of each delivered purchase to the game server
/// ("buyProduct"), one after the other in delivery order, confirms the store purchase once the server has judged
/// it (or has the store refund it when the server owes it back), and reports every outcome through
/// <see cref="OnValidateReceipt"/>. The server decides what a purchase grants; its answer reaches the account
/// before the event. A purchase the server could not judge (a transport
/// failure) stays unfinished with the store and comes back at the next start.
/// </summary>
public sealed class IAPManager : SingletonComponent<IAPManager>, IStoreListener
{
    public const string PurchasingProductCacheKey = "_cache_purchasing_product_v2_";

    /// <summary>Real seconds a restored purchase waits for a shop page to take it over before it is validated anyway.</summary>
    public const float RestoreTakeOverSeconds = 10f;

    public const string StoreErrorNoticeKey = "${shop.purchase.error.cs}";

    /// <summary>The nineteen store products, in registration order.</summary>
    public static readonly IReadOnlyList<string> kProductIDsConsumable = Ondravel.Schema.StoreProductIds.Consumable;

    private static readonly HashSet<string> s_productIds = new(kProductIDsConsumable, StringComparer.Ordinal);

    private static IStore? s_store;
    private static IStoreController? s_storeController;
    private static IStoreExtensions? s_storeExtensionProvider;
    private static bool s_initializeStarted;

    public readonly List<PurchaseProduct> purchasingProducts = new();
    public readonly Queue<PurchaseProduct> pendingProducts = new();
    public PurchaseProduct? validatingProduct;

    /// <summary>Set to true by the page that takes over a restored purchase.</summary>
    public bool AcceptedPurchaseRestore;

    static IAPManager()
    {
        // The store's controller belongs to the process; an engine reset starts a new one.
        EngineState.Resetting += ResetStore;
    }

    /// <summary>One outcome of a purchase: the store's product id, whether it was accepted, and the server's (or a local) answer.</summary>
    public event Action<string, bool, BuyProductResponse>? OnValidateReceipt;

    /// <summary>
    /// The same outcome as <see cref="OnValidateReceipt"/>, with the buy context the purchase was started (or restored)
    /// with, so a waiting cell can tell its own purchase from another one; none when the cache lost it.
    /// </summary>
    public event Action<BuyContext?, string, bool, BuyProductResponse>? OnPurchaseJudged;

    /// <summary>A purchase of an earlier run is about to be validated: a shop page may take it over.</summary>
    public event Action<BuyContext>? OnRestorePurchase;

    /// <summary>
    /// Makes the store on its first use when the start-up set none: the program chooses it (the game's programs and
    /// tests the local one in the persistent data folder, with its sheet). It outlives an engine reset, which drops
    /// only the store made.
    /// </summary>
    public static Func<IStore>? StoreFactory { get; set; }

    /// <summary>The store: the one the start-up set before the manager starts, else the program's factory's.</summary>
    public static IStore Store
    {
        get => s_store ??= (StoreFactory ?? throw new InvalidOperationException(
            "No store was chosen: the program sets IAPManager.StoreFactory (or IAPManager.Store) at start."))();
        set => s_store = value;
    }

    /// <summary>A store purchase or a validation is running; while it is, <see cref="BuyConsumable"/> does nothing.</summary>
    public bool IsPurchaseInProgress { get; private set; }

    public bool IsInitialized() => s_storeController is not null && s_storeExtensionProvider is not null;

    /// <summary>Starts the purchase of store product <paramref name="id"/> for the shop product of <paramref name="buyContext"/>.</summary>
    public void BuyConsumable(string id, BuyContext buyContext)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(buyContext);
        if (!IsInitialized() || IsPurchaseInProgress)
        {
            Log.Info("BuyProductID FAIL. Not initialized or purchase in progress.");
            return;
        }
        StoreProduct? product = s_storeController!.WithId(id);
        if (product is null || !product.AvailableToPurchase)
        {
            OnFailedToValidate(id, BuyShopProductResponseCode.InvalidProduct, "", buyContext);
            return;
        }
        string? uid = AccountManager.CurrentUser?.Data?.Uid;
        if (string.IsNullOrEmpty(uid))
        {
            // The receipt carries the buyer; without one the server could grant it to nobody.
            Log.Warning("A purchase of " + id + " was asked for with no signed-in account; nothing was bought.");
            return;
        }
        purchasingProducts.Add(new PurchaseProduct { StoreProductId = id, BuyContext = buyContext });
        WriteCache();
        // Set before the store is asked: a store that fails at once reports it inside the call.
        IsPurchaseInProgress = true;
        s_storeController.InitiatePurchase(product, uid);
    }

    public void BuyNonConsumable(string id, BuyContext buyContext) => BuyConsumable(id, buyContext);

    /// <summary>The store's metadata of a product: empty before the store started, null when the store does not know the id.</summary>
    public StoreProductMetadata? GetProductMetadata(string id)
    {
        if (s_storeController is null)
            return StoreProductMetadata.Empty;
        return s_storeController.WithId(id)?.Metadata;
    }

    /// <summary>On Apple devices asks the store to deliver the account's purchases again; elsewhere nothing.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized())
            return;
        if (DeviceInfo.PlatformName is not (PlatformNames.ApplePhone or PlatformNames.MacOS))
            return;
        s_storeExtensionProvider!.RestoreTransactions(ok => Log.Info("Restoring purchases " + (ok ? "went through." : "failed.")));
    }

    void IStoreListener.OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        s_storeController = controller;
        s_storeExtensionProvider = extensions;
        extensions.RegisterDeferredPurchaseListener(OnDeferred);
        Log.Info("The store started.");
    }

    void IStoreListener.OnInitializeFailed(InitializationFailureReason reason) =>
        Log.Warning("The store did not start (" + reason + "); purchases are off for this run.");

    PurchaseProcessingResult IStoreListener.ProcessPurchase(StoreProduct purchased)
    {
        string id = purchased.Id;
        if (!s_productIds.Contains(id))
            return PurchaseProcessingResult.Complete;
        IsPurchaseInProgress = true;
        PurchaseProduct? entry = FindCached(id);
        if (entry is null && SoleShopProductOf(id) is { } productId)
        {
            // The cache lost it (another device, a wiped preference): the player paid, so it is judged all the same,
            // for the one shop product the store id belongs to, and offered to the shop page like a restored one.
            entry = new PurchaseProduct { StoreProductId = id, BuyContext = new BuyContext(productId), IsRestored = true };
            purchasingProducts.Add(entry);
            WriteCache();
        }
        if (entry is not null)
        {
            PendingValidateReceipt(new PurchaseProduct { StoreProductId = id, BuyContext = entry.BuyContext, IsRestored = entry.IsRestored, StoreProduct = purchased });
            return PurchaseProcessingResult.Pending;
        }

        // No shop product to grant it as: it stays unfinished with the store, and the player can ask for help.
        string uid = UserPrefs.uid;
        ClientOverlay.ShowOneButtonPopup("UID:" + uid + " TID:" + purchased.TransactionId + " " + TextTranslation.TryTranslation(StoreErrorNoticeKey), "", null, false);
        Log.Warning("A delivered purchase of " + id + " (" + purchased.TransactionId + ") matches no single shop product; it is kept unfinished.");
        StartTask(ClearProgressNextFrame());
        return PurchaseProcessingResult.Pending;
    }

    void IStoreListener.OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        string code = (s_storeExtensionProvider?.LastStoreSpecificPurchaseErrorCode ?? StoreSpecificErrorCode.None).ToString();
        Log.Info("The purchase of " + product.Id + " failed: " + reason + " (" + code + ").");
        OnFailedToValidate(product.Id, BuyShopProductResponseCode.StoreFail, code);
        if (pendingProducts.Count == 0)
            IsPurchaseInProgress = false;
    }

    internal static void ResetStore()
    {
        s_store = null;
        s_storeController = null;
        s_storeExtensionProvider = null;
        s_initializeStarted = false;
    }

    protected override void OnAwake() => SceneManager.KeepAcrossLoads(Entity);

    protected override void Start()
    {
        if (s_storeController is null)
            InitializePurchasing();
    }

    private void InitializePurchasing()
    {
        if (IsInitialized() || s_initializeStarted)
            return;
        s_initializeStarted = true;
        RestorePurchaseProduct();
        var products = new List<StoreProductDefinition>(kProductIDsConsumable.Count);
        foreach (string id in kProductIDsConsumable)
            products.Add(new StoreProductDefinition(id, StoreProductType.Consumable));
        IStore store;
        try
        {
            store = Store;
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException)
        {
            // As a store that did not start: purchases stay off for this run, and nothing paid is touched.
            Log.Error("The store could not be opened: " + e.Message);
            return;
        }
        store.Initialize(products, this);
    }

    private void RestorePurchaseProduct()
    {
        purchasingProducts.Clear();
        foreach (PurchaseProduct entry in PurchaseCacheText.Read(UserPrefs.GetString(PurchasingProductCacheKey, "{}")))
        {
            entry.IsRestored = true;
            purchasingProducts.Add(entry);
        }
    }

    // A purchase that waits for a later payment ends neither way now; the next purchase may start. Its cache entry
    // stays for the delivery.
    private void OnDeferred(StoreProduct product)
    {
        Log.Info("The purchase of " + product.Id + " waits for a later payment.");
        if (pendingProducts.Count == 0)
            IsPurchaseInProgress = false;
    }

    private void PendingValidateReceipt(PurchaseProduct delivered)
    {
        pendingProducts.Enqueue(delivered);
        if (pendingProducts.Count == 1)
            StartTask(ValidateReceipt());
    }

    private IEnumerator ValidateReceipt()
    {
        yield return null;
        IsPurchaseInProgress = true;
        while (pendingProducts.Count > 0)
        {
            PurchaseProduct head = pendingProducts.Peek();
            string id = head.StoreProduct!.Id;
            validatingProduct = FindCached(id);
            if (validatingProduct is null)
            {
                OnFailedToValidate(id, BuyShopProductResponseCode.LocalCacheDataBroken, "");
                pendingProducts.Dequeue();
                continue;
            }
            // The purchase judged and confirmed is the one delivered, whichever entry of its id the cache holds.
            validatingProduct.StoreProduct = head.StoreProduct;
            if (validatingProduct.IsRestored)
            {
                AcceptedPurchaseRestore = false;
                OnRestorePurchase?.Invoke(validatingProduct.BuyContext);
                float limit = Time.RealSinceStart + RestoreTakeOverSeconds;
                while (!AcceptedPurchaseRestore && Time.RealSinceStart < limit)
                    yield return null;
                if (!AcceptedPurchaseRestore)
                    Log.Info("No shop page took over the purchase of " + id + "; it is validated anyway.");
            }

            string receipt = head.StoreProduct.Receipt ?? "";
            GameData.User? user = AccountManager.CurrentUser?.Data;
            var request = new BuyProductRequest
            {
                Uid = user?.Uid ?? "",
                Uxt = user?.Uxt ?? 0,
                ProductId = validatingProduct.BuyContext.ProductId,
                Receipt = receipt,
            };
            yield return Server.Call<BuyProductResponse>(request, response =>
            {
                if (response.Success)
                {
                    StoreProductMetadata metadata = validatingProduct.StoreProduct.Metadata;
                    ApplicationController.Attribution.LogRevenue(validatingProduct.StoreProductId, (double)metadata.LocalizedPrice, metadata.IsoCurrencyCode);
                }
                OnValidatedReceipt(response.Success, response);
            }, _ => ClientOverlay.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}"), "", null, true), false);
            pendingProducts.Dequeue();
        }
        IsPurchaseInProgress = false;
    }

    // The server judged it: the store purchase is finished (a refusal too: the server refuses only a receipt that is
    // bad for good), the outcome told, and the cache forgets the product. A payment the server took and could not
    // deliver (owed) is finished by its refund, never confirmed: the player is not charged for nothing.
    private void OnValidatedReceipt(bool isSuccess, BuyProductResponse response)
    {
        PurchaseProduct judged = validatingProduct!;
        if (judged.StoreProduct is not null)
        {
            if (!isSuccess && response.Owed)
            {
                Log.Warning("The server could not deliver the purchase of " + judged.StoreProductId + " (" + response.Message + "); the store refunds it.");
                s_storeController?.RefundPendingPurchase(judged.StoreProduct);
            }
            else
            {
                s_storeController?.ConfirmPendingPurchase(judged.StoreProduct);
            }
        }
        OnValidateReceipt?.Invoke(judged.StoreProductId, isSuccess, response);
        OnPurchaseJudged?.Invoke(judged.BuyContext, judged.StoreProductId, isSuccess, response);
        RemoveCached(judged.StoreProductId);
        validatingProduct = null;
    }

    private void OnFailedToValidate(string productId, BuyShopProductResponseCode code, string errorMsg, BuyContext? buyContext = null)
    {
        var response = new BuyProductResponse { Success = false, Message = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}", code, errorMsg) };
        BuyContext? context = buyContext ?? FindCached(productId)?.BuyContext;
        OnValidateReceipt?.Invoke(productId, false, response);
        OnPurchaseJudged?.Invoke(context, productId, false, response);
        RemoveCached(productId);
    }

    private IEnumerator ClearProgressNextFrame()
    {
        yield return null;
        if (pendingProducts.Count == 0)
            IsPurchaseInProgress = false;
    }

    private PurchaseProduct? FindCached(string storeProductId)
    {
        foreach (PurchaseProduct entry in purchasingProducts)
        {
            if (string.Equals(entry.StoreProductId, storeProductId, StringComparison.Ordinal))
                return entry;
        }
        return null;
    }

    private void RemoveCached(string storeProductId)
    {
        purchasingProducts.RemoveAll(e => string.Equals(e.StoreProductId, storeProductId, StringComparison.Ordinal));
        WriteCache();
    }

    private void WriteCache()
    {
        UserPrefs.SetString(PurchasingProductCacheKey, PurchaseCacheText.Write(purchasingProducts));
        // A purchase the player paid for must not hang on the program quitting cleanly.
        UserPrefs.Save();
    }

    // The shop product a store id sells, when exactly one row names it.
    private static string? SoleShopProductOf(string storeId)
    {
        string? found = null;
        foreach (GameData.ProductList row in ShopProductDataManager.Instance.GetProductList().Values)
        {
            if (!string.Equals(row.StoreId, storeId, StringComparison.Ordinal))
                continue;
            if (found is not null)
                return null;
            found = row.ProductId;
        }
        return found;
    }

    /// <summary>One started purchase as the cache keeps it; the store's product is that of the delivery and is never stored.</summary>
    [Serializable]
    public sealed class PurchaseProduct
    {
        public string StoreProductId { get; set; } = "";

        public BuyContext BuyContext { get; set; } = new();

        public StoreProduct? StoreProduct { get; set; }

        public bool IsRestored { get; set; }
    }

    /// <summary>The cache's stored form: its list under "ListWrapper".</summary>
    [Serializable]
    public sealed class PurchaseProductListWrapper
    {
        public List<PurchaseProduct> ListWrapper { get; set; } = new();
    }
}
