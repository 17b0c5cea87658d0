using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Client.Purchases;

/// <summary>
/// Makes the purchase manager the first time a shop page opens, and hands purchases of an earlier run that the
/// manager restores to the shop page open at that moment (the page that opened last, while it lives), half a
/// second later so the page has settled. With no page open the hand-over is skipped; the manager validates the
/// purchase on its own after its time limit.
/// </summary>
public sealed class IAPManagerHolder : SingletonComponent<IAPManagerHolder>
{
    /// <summary>Real seconds between the restore and the hand-over to the shop page.</summary>
    public const float RestoreHandOverDelay = 0.5f;

    public static Ondravel.IAPManager? InAppPurchaseManagerInstance;

    public IShopPurchasePage? uiShop;

    /// <summary>
    /// One step, run on the application controller when a shop page starts: remembers the page as the one open now,
    /// and on the first call makes the manager (which starts the store) and listens for its restored purchases.
    /// </summary>
    public static IEnumerator InitializeIAP(IShopPurchasePage uiShop)
    {
        ArgumentNullException.ThrowIfNull(uiShop);
        IAPManagerHolder holder = Instance;
        holder.uiShop = uiShop;
        if (InAppPurchaseManagerInstance.IsAlive())
            yield break;
        Ondravel.IAPManager manager = Ondravel.IAPManager.Instance;
        InAppPurchaseManagerInstance = manager;
        manager.OnRestorePurchase += holder.OnRestorePurchase;
    }

    /// <summary>A shop page that closes stops being the one purchases are handed to.</summary>
    public static void ReleaseShopPage(IShopPurchasePage page)
    {
        if (PickInstance is { } holder && ReferenceEquals(holder.uiShop, page))
            holder.uiShop = null;
    }

    protected override void OnAwake() => SceneManager.KeepAcrossLoads(Entity);

    private void OnRestorePurchase(Ondravel.BuyContext buyContext) => StartTask(DelayedRestore(buyContext));

    private IEnumerator DelayedRestore(Ondravel.BuyContext buyContext)
    {
        yield return new WaitForRealSeconds(RestoreHandOverDelay);
        IShopPurchasePage? page = uiShop;
        if (page is null || (page is Component component && !component.IsActiveAndEnabled))
        {
            Log.Info("No shop page is open to take over the purchase of " + buyContext.ProductId + ".");
            yield break;
        }
        page.ContinuePendedCashPurchase(buyContext);
    }
}
