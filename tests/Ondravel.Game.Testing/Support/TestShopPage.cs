using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Client.Purchases;
using Ondravel.Game.Core.Managers;
using IAPManager = Ondravel.IAPManager;

namespace Ondravel.Game.Testing;

/// <summary>
/// A shop page as the purchases rely on it: its cash cell listens for the outcome, says it takes over, and asks the
/// manager to buy; restored purchases it is handed are taken over the same way. It records what it was told.
/// </summary>
public sealed class TestShopPage : Component, IShopPurchasePage
{
    public List<(string StoreId, bool Ok, BuyProductResponse Response)> Outcomes { get; } = new();

    public List<(string ProductId, float RealTime)> TakenOver { get; } = new();

    /// <summary>False: the page ignores restored purchases (a shop without a cell for them).</summary>
    public bool TakesOver { get; set; } = true;

    public void Buy(string storeId, string productId)
    {
        IAPManager manager = IAPManager.Instance;
        manager.OnValidateReceipt -= Record;
        manager.OnValidateReceipt += Record;
        manager.AcceptedPurchaseRestore = true;
        manager.BuyConsumable(storeId, new Ondravel.BuyContext(productId));
    }

    public void ContinuePendedCashPurchase(Ondravel.BuyContext buyContext)
    {
        TakenOver.Add((buyContext.ProductId, Time.RealSinceStart));
        if (!TakesOver)
            return;
        string storeId = ShopProductDataManager.Instance.GetProduct(buyContext.ProductId)?.StoreId ?? "";
        Buy(storeId, buyContext.ProductId);
    }

    protected override void Awake() => IAPManager.Instance.OnValidateReceipt += Record;

    protected override void OnDestroy()
    {
        if (IAPManager.PickInstance is { } manager)
            manager.OnValidateReceipt -= Record;
    }

    private void Record(string storeId, bool ok, BuyProductResponse response) => Outcomes.Add((storeId, ok, response));
}
