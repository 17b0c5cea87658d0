using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Client.Purchases;
using Ondravel.Game.Core.Foundation.Singletons;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Shop;

/// <summary>
/// The shop page: the always-available (BASIC) products of the shop table, in table order, in the page's fixed
/// cells; the cells left over are hidden. It makes the purchase manager when it first starts and takes over purchases of an earlier run that the
/// manager restores.
/// </summary>
public sealed class UIShop : Component, IShopPurchasePage
{
    /// <summary>The page's product cells, fixed in the scene.</summary>
    public UIShopItem?[] Obj_Item { get; set; } = [];

    public int itemSlotCursor { get; private set; }

    private bool _displayPending;

    // The cells become active only after the page's own activation; they are filled once they are, in this frame.
    protected override void OnEnable() => _displayPending = true;

    protected override void Update()
    {
        if (!_displayPending)
            return;
        _displayPending = false;
        DisplayProducts();
    }

    protected override void OnDisable()
    {
        itemSlotCursor = 0;
        IAPManagerHolder.ReleaseShopPage(this);
    }

    protected override void Start()
    {
        if (SingletonComponent<ApplicationController>.PickInstance is { } controller)
            controller.StartTask(IAPManagerHolder.InitializeIAP(this));
    }

    public void RefreshAll()
    {
        itemSlotCursor = 0;
        DisplayProducts();
    }

    public void DisplayProducts()
    {
        _displayPending = false;
        StopAllTasks();
        if (Obj_Item.Length == 0)
            return;
        foreach (ProductList product in ShopProductDataManager.Instance.GetProductList().Values)
        {
            if (product.ShopType != ProductList.Types.ShopType.Basic)
                continue;
            UIShopItem? cell = Obj_Item[itemSlotCursor++];
            if (cell is not null)
            {
                cell.Entity.SetActive(true);
                cell.StopCellTasks();
                StartTask(cell.SetItem(RefreshAll, product, ShopProductDataManager.Instance.GetReward(product.ProductRewardId)));
            }
            if (itemSlotCursor >= Obj_Item.Length)
                break;
        }
        // The page has more cells than the table has products: a cell no product filled shows an empty template.
        for (int i = itemSlotCursor; i < Obj_Item.Length; i++)
            Obj_Item[i]?.Entity.SetActive(false);
    }

    /// <summary>
    /// A purchase of an earlier run, handed over by the purchase manager's holder: the first cell that shows its
    /// product takes it over and shows the outcome of the one validation of its pending receipt. No cell starts a new
    /// store purchase for it; with no such cell, the manager validates it on its own.
    /// </summary>
    public void ContinuePendedCashPurchase(Ondravel.BuyContext buyContext)
    {
        ArgumentNullException.ThrowIfNull(buyContext);
        foreach (UIShopItem? cell in Obj_Item)
        {
            if (cell?.Product is { } product && product.ProductId == buyContext.ProductId)
            {
                cell.StartTask(cell.ResumeCash(buyContext));
                return;
            }
        }
    }
}
