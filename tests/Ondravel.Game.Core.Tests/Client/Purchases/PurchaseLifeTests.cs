/*
 * Follows purchases through the manager, the local store and the scripted server, then compares
 * what each of them still holds. A test opens the shop, buys with a choice on the sheet, and
 * settles the waiting server call with Answer or Fail. A verdict from the server or an end on the
 * sheet clears the purchase everywhere, while a transport error, a stale session or a later
 * payment keeps it for Restart. The last tests cover purchases that must not start at all.
 */
using GameData;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;
using IAPManager = Ondravel.IAPManager;

using Ondravel.Game.Testing;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Client.Purchases;

namespace Ondravel.Game.Core.Tests.Client.Purchases;

/// <summary>A purchase from the sheet to the server's judgement, against the local store and a scripted server.</summary>
public sealed class PurchaseLifeTests : PurchaseTest
{
    private const string OwedMessage = "this product can be bought only once: nothing was granted, and the payment is refunded";

    // Columns: case, the player's choice on the sheet, what the server does ("granted", "refused", "owed", "transport",
    // "" for no call), the outcome's ok and message (null: no outcome), and what the store (unfinished, refunded) and
    // the cache still hold after.
    public static TheoryData<string, LocalStoreChoice, string, bool?, string?, int, int, int> Lives => new()
    {
        { "bought and granted", LocalStoreChoice.Buy, "granted", true, "", 0, 0, 0 },
        { "bought and refused for good", LocalStoreChoice.Buy, "refused", false, "the store receipt is not signed by the store", 0, 0, 0 },
        { "bought and owed back by the server", LocalStoreChoice.Buy, "owed", false, OwedMessage, 0, 1, 0 },
        { "bought, the server unreachable", LocalStoreChoice.Buy, "transport", null, null, 1, 0, 1 },
        { "cancelled on the sheet", LocalStoreChoice.Cancel, "", false, "StoreFail: UserCancelled", 0, 0, 0 },
        { "payment declined", LocalStoreChoice.Fail, "", false, "StoreFail: PaymentDeclined", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void APurchaseEndsAsTheStoreAndTheServerSay(string name, LocalStoreChoice choice, string server, bool? ok, string? message,
        int unfinished, int refunded, int cached)
    {
        OpenShop();
        Buy(Gems, "SHOP003_1", choice);
        // Cancel and Fail end on the store's sheet, before validation, so the server must not have
        // been called.
        if (server.Length == 0)
        {
            Assert.True(Functions.Calls.Count == 0, name + ": the server was asked about a purchase that was not made");
        }
        else
        {
            BuyProductRequest request = RequestOf(Open());
            Assert.Equal("SHOP003_1", request.ProductId);
            Assert.Equal(("u1", 7), (request.Uid, request.Uxt));
            if (server == "granted")
                Answer(Granted(80));
            else if (server == "refused")
                Answer(new BuyProductResponse { Success = false, Message = "the store receipt is not signed by the store" });
            else if (server == "owed")
                Answer(new BuyProductResponse { Success = false, Owed = true, Message = OwedMessage });
            else
                Fail(FunctionsErrorCode.Unavailable);
        }
        // The checks below read the state after two more frames, so that work started by the
        // answer has frames to run in.
        Host.RunFrames(2);

        // A null ok is the unreachable server: the player sees a popup, but the page gets no
        // outcome because the purchase can still be granted later.
        if (ok is null)
        {
            Assert.True(Page.Outcomes.Count == 0, name + ": an outcome was raised for a purchase the server never judged");
            Assert.Contains("The connection was lost.", Popups);
        }
        else
        {
            Assert.True(Page.Outcomes.Count == 1, name + ": " + Page.Outcomes.Count + " outcomes instead of one");
            Assert.Equal((Gems, ok.Value), (Page.Outcomes[0].StoreId, Page.Outcomes[0].Ok));
            Assert.Equal(message, Page.Outcomes[0].Response.Message);
        }
        Assert.True(Store.Unfinished.Count == unfinished, name + ": the store holds " + Store.Unfinished.Count + " unfinished purchases");
        // A refund is the store's own record, kept in its file: a later start reads it back and delivers nothing.
        var reopened = new LocalStore(Store.Folder, Key);
        // The owed row expects 1 refund beside 0 unfinished purchases, the unreachable row the
        // reverse.
        Assert.True(reopened.Refunded.Count == refunded, name + ": the store's file holds " + reopened.Refunded.Count + " refunds instead of " + refunded);
        Assert.Equal(unfinished, reopened.Unfinished.Count);
        Assert.True(Manager.purchasingProducts.Count == cached, name + ": the cache holds " + Manager.purchasingProducts.Count + " entries");
        // This holds for the unreachable row too, although the store and the cache still keep its
        // purchase: a kept purchase must not block the next one.
        Assert.False(Manager.IsPurchaseInProgress, name + ": the manager still counts a purchase in progress, so nothing more can be bought");
        if (server == "granted")
            Assert.Equal(80, AccountManager.CurrentUser!.GetCurrency(Wallet.Types.CurrencyType.Cash));
    }

    [Fact]
    public void TheReceiptSentIsTheStoresSignedOneForThisBuyerAndEachPurchaseHasItsOwnTransaction()
    {
        OpenShop();
        Buy(Gems, "SHOP003_1", LocalStoreChoice.Buy);
        StoreReceipt.TryParse(RequestOf(Open()).Receipt, out StoreReceipt? first);
        Answer(Granted(80));
        Host.RunFrames(2);
        // The first purchase has to be answered before this one, as a second purchase is ignored
        // while another is open.
        Buy(Gems, "SHOP003_1", LocalStoreChoice.Buy);
        StoreReceipt.TryParse(RequestOf(Open()).Receipt, out StoreReceipt? second);

        Assert.NotNull(first);
        Assert.True(first!.Verify(Key), "the receipt sent does not verify with the store's public key");
        // The payload carries the buyer's uid, which ties the signed receipt to this account.
        Assert.Equal((Gems, "u1"), (first.StoreId, first.Payload));
        // Product and buyer are the same both times, so the transaction id has to tell the two
        // purchases apart.
        Assert.NotEqual(first.TransactionId, second!.TransactionId);
    }

    [Fact]
    public void AnUnreachableServerKeepsThePurchaseAndTheNextStartGrantsItOnceAfterTheHandOver()
    {
        OpenShop();
        Buy(Gems, "SHOP003_1", LocalStoreChoice.Buy);
        Fail(FunctionsErrorCode.Unavailable);

        Restart();
        // Read right after the restart, as the start of the wait; a later reading would make the
        // hand-over look too early.
        float restoredAt = Ondravel.Engine.Time.RealSinceStart;
        // This has to reach past RestoreHandOverDelay, or TakenOver would still be empty.
        Host.RunSeconds(0.6);
        Assert.True(Page.TakenOver.Count == 1, "the shop page was not handed the kept purchase");
        // The 0.05 seconds are a tolerance, so a hand-over measured slightly short of the delay
        // still passes.
        Assert.True(Page.TakenOver[0].RealTime - restoredAt >= IAPManagerHolder.RestoreHandOverDelay - 0.05f,
            "the shop page took the purchase over before the hand-over delay");
        Answer(Granted(80));
        Host.RunFrames(3);

        Assert.True(Page.Outcomes.Count(o => o.Ok) == 1, "the kept purchase was not granted exactly once");
        // Two calls in all: one before the restart and one after it. The message leaves out the
        // first, so 3 calls would be reported as sent 2 times.
        Assert.True(Functions.Calls.Count == 2, "the kept purchase was sent " + (Functions.Calls.Count - 1) + " times after the restart");
        Assert.Empty(Store.Unfinished);
        Assert.Empty(Manager.purchasingProducts);
    }

    [Fact]
    public void AStaleSessionAtValidationKeepsThePurchaseForTheNextStart()
    {
        OpenShop();
        Buy(Gems, "SHOP003_1", LocalStoreChoice.Buy);
        Fail(FunctionsErrorCode.Unauthenticated);
        // A stale session is no verdict on the purchase, so the store keeps it just as it does
        // when the server is unreachable.
        Assert.Single(Store.Unfinished);

        Restart();
        Host.RunSeconds(0.6);
        Answer(Granted(80));
        Host.RunFrames(3);

        Assert.True(Page.Outcomes.Count(o => o.Ok) == 1, "a purchase caught by a stale session was not granted at the next start");
        Assert.Empty(Store.Unfinished);
    }

    [Fact]
    public void APurchasePaidLaterFreesTheNextPurchaseAndIsGrantedAtTheNextStart()
    {
        OpenShop();
        Buy(Gems, "SHOP003_1", LocalStoreChoice.PayLater);
        // The cached entry stays while the progress flag is clear. The two are separate, so
        // waiting for a payment does not block the next Buy.
        Assert.False(Manager.IsPurchaseInProgress, "a purchase paid later keeps every other purchase from starting");
        Assert.Empty(Page.Outcomes);
        Assert.Single(Manager.purchasingProducts);

        Buy(GemChest, "SHOP003_2", LocalStoreChoice.Buy);
        // The open call belongs to the chest, so the unpaid purchase was not sent in its place.
        Assert.Equal("SHOP003_2", RequestOf(Open()).ProductId);
        Answer(Granted(1000));
        Host.RunFrames(2);

        Restart();
        Host.RunSeconds(0.6);
        // No Buy follows the restart, so this call comes from the kept purchase.
        BuyProductRequest later = RequestOf(Open());
        Assert.Equal("SHOP003_1", later.ProductId);
        Assert.True(StoreReceipt.TryParse(later.Receipt, out StoreReceipt? receipt) && receipt!.Verify(Key), "the purchase paid later came without a valid receipt");
        Answer(Granted(1080));
        Host.RunFrames(3);
        Assert.Contains(Page.Outcomes, o => o.StoreId == Gems && o.Ok);
        Assert.Empty(Store.Unfinished);
    }

    [Fact]
    public void AProductTheStoreDoesNotKnowIsRefusedAtOnceAndDropsItsCachedEntries()
    {
        OpenShop();
        // This entry is added by hand, to show that the refusal also removes entries that were in
        // the cache before the purchase was asked for.
        Manager.purchasingProducts.Add(new IAPManager.PurchaseProduct { StoreProductId = "com.quorvale.other", BuyContext = new Ondravel.BuyContext("X") });

        Page.Buy("com.quorvale.other", "X");

        // No frame has run since Buy, so the outcome must be raised inside it. The message is the
        // reason, a colon and a space, with no detail after it.
        Assert.Equal(("com.quorvale.other", false, "InvalidProduct: "), (Page.Outcomes[0].StoreId, Page.Outcomes[0].Ok, Page.Outcomes[0].Response.Message));
        Assert.Empty(Manager.purchasingProducts);
        Assert.False(Manager.IsPurchaseInProgress);
    }

    [Fact]
    public void NothingIsBoughtBeforeTheStoreStartsOrWhileAPurchaseIsOpen()
    {
        IAPManager manager = Manager;
        // Asked before OpenShop, the purchase must be dropped without leaving a cache entry.
        manager.BuyConsumable(Gems, new Ondravel.BuyContext("SHOP003_1"));
        Assert.Empty(manager.purchasingProducts);

        OpenShop();
        Page.Buy(Gems, "SHOP003_1");
        // The first purchase gets no choice on its sheet, so it is still open here. The second is
        // dropped silently: no entry, no outcome, and the sheet still shows Gems.
        Page.Buy(GemChest, "SHOP003_2");
        Assert.True(Manager.purchasingProducts.Count == 1, "a second purchase started while the first was open");
        Assert.Empty(Page.Outcomes);
        Assert.Equal(Gems, Store.OpenPurchase?.Id);
    }

    [Fact]
    public void AnInitialisationFailureLeavesPurchasesOff()
    {
        // The failure has to be set before InitializeIAP runs, so the page is built and started
        // here step by step.
        Store.FailInitialization = InitializationFailureReason.PurchasingUnavailable;
        Page = new Ondravel.Engine.Entity("Shop").AddComponent<TestShopPage>();
        Ondravel.Engine.TaskHandle _ = ApplicationController.RunTask(IAPManagerHolder.InitializeIAP(Page));
        Host.RunFrames(3);

        Assert.False(Manager.IsInitialized());
        Page.Buy(Gems, "SHOP003_1");
        // Unlike an unknown product in a running store, a purchase asked for while the store is
        // off raises no outcome.
        Assert.Empty(Page.Outcomes);
        Assert.Null(Store.OpenPurchase);
        Assert.Equal(StoreProductMetadata.Empty, Manager.GetProductMetadata(Gems));
    }
}
