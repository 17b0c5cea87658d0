using GameData;
using Ondravel.Engine;
using Ondravel.Services.Store;

using Ondravel.Game.Testing;
using Ondravel.Game.Lobby.Shop;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Client.Purchases;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Tests.Economy;

/// <summary>
/// Store-priced cells of a real shop page over the local store: a waiting cell hears only its own purchase, and a
/// purchase restored from an earlier run is validated once, with no new store purchase, and shown by one cell.
/// </summary>
public sealed class CashPurchaseTests : PurchaseTest
{
    private UIShop NewShopPage(params string[] productIds)
    {
        var cells = new UIShopItem?[productIds.Length];
        Entity page = new("ShopPage");
        page.SetActive(false);
        for (int i = 0; i < productIds.Length; i++)
        {
            UIShopItem cell = page.CreateChild("Cell" + i).AddComponent<UIShopItem>();
            cell.Obj_Cost = cell.Entity.CreateChild("Cost").AddComponent<Ondravel.Engine.UI.Label>();
            cell.Obj_ItemSoldout = cell.Entity.CreateChild("Soldout");
            cell.Obj_Maintain = cell.Entity.CreateChild("Maintain");
            cells[i] = cell;
        }
        UIShop shop = page.AddComponent<UIShop>();
        shop.Obj_Item = cells;
        page.SetActive(true);
        ApplicationController.RunTask(IAPManagerHolder.InitializeIAP(shop));
        Host.RunFrames(3);
        Assert.True(Manager.IsInitialized(), "the store did not start when the shop opened");
        // The page's cells are the table's BASIC products; here each cell is given its product, as a second page of
        // the same product would show it.
        for (int i = 0; i < productIds.Length; i++)
        {
            ProductList product = ShopProductDataManager.Instance.GetProduct(productIds[i])!;
            shop.StartTask(cells[i]!.SetItem(shop.RefreshAll, product, null));
        }
        Host.RunFrames(2);
        Page = new Entity("Recorder").AddComponent<TestShopPage>();
        Page.TakesOver = false;
        return shop;
    }

    [Fact]
    public void AWaitingCellIgnoresTheValidationOfAnotherProduct()
    {
        // No cell of the page shows the chest, so its restored purchase is validated on its own after the limit,
        // while the gems cell waits for its purchase (refused by the manager while the chest was in hand).
        LeaveInStore(PaidEarlier(GemChest, "T1"));
        UIShop shop = NewShopPage("SHOP003_1");
        shop.Obj_Item[0]!.BuyProduct();
        Host.RunSeconds(Ondravel.IAPManager.RestoreTakeOverSeconds + 0.5);

        Assert.Equal("SHOP003_2", RequestOf(Open()).ProductId);
        Answer(Granted(1000));
        Host.RunFrames(2);
        Assert.True(shop.Obj_Item[0]!.IsWaitingForCash, "the gems cell took the chest's outcome for its own");
    }

    [Fact]
    public void ARestoredPurchaseShownByTwoCellsIsValidatedOnceWithoutABuyAtTheStore()
    {
        LeaveInStore(PaidEarlier(GemChest, "T1"));
        Store.ScriptedChoices.Enqueue(LocalStoreChoice.Buy);
        UIShop shop = NewShopPage("SHOP003_2", "SHOP003_2");
        Host.RunSeconds(0.6);

        Assert.True(shop.Obj_Item[0]!.IsWaitingForCash, "the first cell of the product did not take the purchase over");
        Assert.False(shop.Obj_Item[1]!.IsWaitingForCash, "a second cell of the same product took the purchase over too");
        var validation = Open();
        Assert.False(string.IsNullOrEmpty(RequestOf(validation).Receipt), "the resumed purchase was sent without its receipt");
        Answer(Granted(1000));
        Host.RunSeconds(1);

        Assert.Single(Functions.Calls, c => c.Name == "buyProduct");
        Assert.True(Store.ScriptedChoices.Count == 1, "resuming the purchase started a new purchase at the store");
        Assert.Empty(Store.Unfinished);
        Assert.False(shop.Obj_Item[0]!.IsWaitingForCash, "the cell kept waiting after its purchase was judged");
    }

    // Columns: case, the product's sell type, and what the account already holds of it.
    public static TheoryData<string, ProductList.Types.SellType, string> NotOnOffer => new()
    {
        { "a one-shot pack bought before", ProductList.Types.SellType.Oneshot, "bought once" },
        { "a fixed term still running", ProductList.Types.SellType.Maintain, "running" },
    };

    [Theory]
    [MemberData(nameof(NotOnOffer))]
    public void TheStoreIsNeverOpenedForAProductTheAccountIsNotOffered(string name, ProductList.Types.SellType sellType, string held)
    {
        ProductList pack = Product("SHOP004_1", GemChest);
        pack.SellType = sellType;
        Table("ShopProduct_ProductList", pack);
        User user = AccountManager.CurrentUser!.Data!;
        if (held == "bought once")
            user.BoughtOnce.Add("SHOP004_1");
        else
            user.FixedTermProducts.Add(new FixedTermProductData { ProductId = "SHOP004_1", Expiration = int.MaxValue, HasReward = false });
        UIShop shop = NewShopPage("SHOP004_1");
        Store.ScriptedChoices.Enqueue(LocalStoreChoice.Buy);

        shop.Obj_Item[0]!.BuyProduct();
        Host.RunFrames(5);

        Assert.True(Store.ScriptedChoices.Count == 1 && Store.Unfinished.Count == 0, name + ": the store took a payment for a product the server cannot deliver");
        Assert.DoesNotContain(Functions.Calls, c => c.Name == "buyProduct");
        Assert.False(shop.Obj_Item[0]!.IsWaitingForCash, name + ": the cell waits for a purchase that was never made");
        if (held == "bought once")
            Assert.True(shop.Obj_Item[0]!.Obj_ItemSoldout!.ActiveSelf, name + ": the cell does not show the pack sold out");
    }

    [Fact]
    public void ACellEndsItsWaitWithItsOwnPurchase()
    {
        UIShop shop = NewShopPage("SHOP003_1");
        Store.ScriptedChoices.Enqueue(LocalStoreChoice.Buy);
        shop.Obj_Item[0]!.BuyProduct();
        Host.RunFrames(3);
        Assert.Equal("SHOP003_1", RequestOf(Open()).ProductId);
        Answer(Granted(80));
        Host.RunFrames(2);
        Assert.False(shop.Obj_Item[0]!.IsWaitingForCash, "the cell did not hear its own purchase's outcome");
    }
}
