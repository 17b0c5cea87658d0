/*
 * Follows purchases that were paid in an earlier run from their delivery at store start to the
 * server's verdict and their removal from the store. A test leaves them in the store first and
 * opens the shop afterwards, because delivery happens as the store starts. Running the host gives
 * the validation time to be sent; the test then answers the open call and checks the outcomes, the
 * unfinished list and whether the manager is free again.
 */
using Ondravel.Services.Store;
using IAPManager = Ondravel.IAPManager;

using Ondravel.Game.Testing;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Client.Purchases;

namespace Ondravel.Game.Core.Tests.Client.Purchases;

/// <summary>Purchases the store delivers at its start: left from an earlier run, with or without their cache entries.</summary>
public sealed class DeliveryTests : PurchaseTest
{
    [Fact]
    public void ABurstIsValidatedOneAfterTheOtherInDeliveryOrder()
    {
        LeaveInStore(PaidEarlier(GemChest, "T1"), PaidEarlier(Gems, "T2"));
        OpenShop();
        Host.RunSeconds(0.6);

        Assert.True(Functions.Calls.Count == 1, "a second validation started before the first was judged");
        Assert.Equal("SHOP003_2", RequestOf(Open()).ProductId);
        Answer(Granted(1000));
        // The manager has to stay busy in the gap between two answers, or a new purchase could
        // slip in ahead of the delivery still waiting.
        Assert.True(Manager.IsPurchaseInProgress, "the manager let purchases start between two validations of one burst");
        Host.RunSeconds(0.6);
        Assert.Equal("SHOP003_1", RequestOf(Open()).ProductId);
        Answer(Granted(1080));
        Host.RunFrames(2);

        // Outcomes keep the order in which the purchases were left in the store, which the strict
        // queue guarantees.
        Assert.Equal([GemChest, Gems], Page.Outcomes.Select(o => o.StoreId));
        Assert.Empty(Store.Unfinished);
        Assert.False(Manager.IsPurchaseInProgress);
    }

    [Fact]
    public void APurchaseOfAnotherProductIsFinishedWithoutAsking()
    {
        LeaveInStore(PaidEarlier("com.quorvale.other", "T1"));
        OpenShop();
        Host.RunSeconds(0.6);

        // A store id the game does not know never reaches the server or the page, yet it is
        // confirmed so that the store does not deliver it at each start.
        Assert.Empty(Functions.Calls);
        Assert.Empty(Page.Outcomes);
        Assert.Empty(Store.Unfinished);
    }

    [Fact]
    public void APurchaseWithoutACacheEntryIsJudgedAsTheOneShopProductOfItsStoreId()
    {
        LeaveInStore(PaidEarlier(GemChest, "GPA.1234"));
        OpenShop();
        Host.RunSeconds(0.6);

        // Only the store id is available here, and the shop product is found from it because a
        // single product sells under that id.
        Assert.Equal("SHOP003_2", RequestOf(Open()).ProductId);
        Answer(Granted(1000));
        Host.RunFrames(2);
        Assert.Contains(Page.Outcomes, o => o.StoreId == GemChest && o.Ok);
        Assert.Empty(Store.Unfinished);
    }

    [Fact]
    public void APurchaseNoSingleShopProductSellsIsKeptAndTheNoticeShown()
    {
        LeaveInStore(PaidEarlier(Unsold, "T9"));
        OpenShop();
        Host.RunSeconds(0.6);

        Assert.Empty(Functions.Calls);
        // Without a matching shop product there is nothing to validate, so the purchase stays
        // unfinished and the player gets the user and transaction ids to quote.
        Assert.Single(Store.Unfinished);
        Assert.Contains("UID:u1 TID:T9 Please tell our support.", Popups);
        Assert.False(Manager.IsPurchaseInProgress, "a kept purchase blocks every later purchase");
        // Even a cancelled purchase proves the point: it gets an outcome only if the manager
        // accepted it.
        Buy(Gems, "SHOP003_1", LocalStoreChoice.Cancel);
        Assert.Contains(Page.Outcomes, o => o.StoreId == Gems);
    }

    [Fact]
    public void ARestoredPurchaseNoPageTakesOverIsValidatedAfterTheLimit()
    {
        LeaveInStore(PaidEarlier(Gems, "T1"));
        Page = new Ondravel.Engine.Entity("Shop").AddComponent<TestShopPage>();
        // Set before InitializeIAP runs, which is why the page is built by hand here instead of
        // through OpenShop.
        Page.TakesOver = false;
        Ondravel.Engine.TaskHandle _ = ApplicationController.RunTask(IAPManagerHolder.InitializeIAP(Page));
        // Stops half a second short of the limit; the one second run below ends half a second past
        // it.
        Host.RunSeconds(IAPManager.RestoreTakeOverSeconds - 0.5);
        Assert.True(Functions.Calls.Count == 0, "the restored purchase was validated before any page could take it over");

        Host.RunSeconds(1);
        Assert.Equal("SHOP003_1", RequestOf(Open()).ProductId);
        Answer(Granted(80));
        Host.RunFrames(2);
        Assert.Contains(Page.Outcomes, o => o.StoreId == Gems && o.Ok);
        Assert.False(Manager.IsPurchaseInProgress, "a restored purchase nobody took over still blocks every purchase");
    }

    [Fact]
    public void TheHandOverGoesToTheShopPageOpenNowNotTheFirstOne()
    {
        Page = new Ondravel.Engine.Entity("FirstShop").AddComponent<TestShopPage>();
        Ondravel.Engine.TaskHandle _ = ApplicationController.RunTask(IAPManagerHolder.InitializeIAP(Page));
        Host.RunFrames(3);
        TestShopPage first = Page;
        Buy(Gems, "SHOP003_1", LocalStoreChoice.Buy);
        // An unavailable server gives no verdict, so the purchase remains unfinished and is
        // delivered again after the restart.
        Fail(Ondravel.Services.Functions.FunctionsErrorCode.Unavailable);

        Restart();
        // Restart puts a new page in Page, so the first one had to be kept in its own variable
        // above.
        TestShopPage second = Page;
        Host.RunSeconds(0.6);

        Assert.True(first.TakenOver.Count == 0, "a closed shop page was handed the purchase");
        Assert.Single(second.TakenOver);
    }
}
