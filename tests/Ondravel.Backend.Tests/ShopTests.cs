/*
 * Checks buying through buyProduct: video products with charges, coin and free products, daily
 * offers, characters, store receipts and fixed terms. Each test creates a TestServer and a Play,
 * which supplies the uid and uxt that Buy puts into the requests, and moves the server's clock by
 * hand to reach a refresh or a day turn. Purchases with a receipt can end in four ways here:
 * granted, refused, owed back, or failed with a transport error. The tests keep these apart by the
 * response fields, the error code and the stored account. Most amounts build on a new account's
 * 1000 coins and 100 cash.
 */
using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;

namespace Ondravel.Backend.Tests;

public sealed class ShopTests
{
    /// <summary>
    /// The receipt stays empty for products that are not paid through the store.
    /// </summary>
    private static BuyProductRequest Buy(Play play, string product, string receipt = "") =>
        new() { Uid = play.Uid, Uxt = play.Uxt, ProductId = product, Receipt = receipt };

    /// <summary>
    /// Two charges are there at the start: the count goes from 2 to 1 to 0, and the third purchase
    /// is refused.
    /// </summary>
    [Fact]
    public void VideoProductsHoldTheirChargesAndOneReturnsPerRefreshTime()
    {
        using var server = new TestServer();
        var play = new Play(server);

        BuyProductResponse first = play.Call<BuyProductResponse>("buyProduct", Buy(play, "AD_COIN"));
        Assert.True(first.Success, first.Message);
        Assert.Equal(new AdProductData { StackCount = 1, LastUpdatedAt = (int)server.Now }, first.AdProductData);
        // The 1000 starting coins plus 100 from the product.
        Assert.Equal(1100, TestServer.Coins(first.Wallet));
        Assert.True(play.Call<BuyProductResponse>("buyProduct", Buy(play, "AD_COIN")).Success);
        BuyProductResponse empty = play.Call<BuyProductResponse>("buyProduct", Buy(play, "AD_COIN"));
        Assert.False(empty.Success, "a video product was bought with no charge left");
        Assert.NotNull(empty.DailyProducts);

        // 1.5 charging periods later one charge is back and the half period in progress is kept.
        long start = server.Now;
        // 5400 seconds is one and a half periods of 3600. One charge returns, and the purchase
        // below spends it at once.
        server.Clock.Advance(TimeSpan.FromSeconds(5400));
        BuyProductResponse back = play.Call<BuyProductResponse>("buyProduct", Buy(play, "AD_COIN"));
        Assert.True(back.Success, back.Message);
        // The time stands at start + 3600, not at the present start + 5400, so the 1800 seconds
        // already waited count towards the next charge. Setting it to now would lose them.
        Assert.Equal(new AdProductData { StackCount = 0, LastUpdatedAt = (int)start + 3600 }, back.AdProductData);
    }

    [Fact]
    public void CoinAndCrystalProductsCostTheirPriceAndAFreeOneIsTakenOnceADay()
    {
        using var server = new TestServer();
        var play = new Play(server);

        BuyProductResponse box = play.Call<BuyProductResponse>("buyProduct", Buy(play, "GOLD_BOX"));
        Assert.True(box.Success, box.Message);
        RewardPack pack = box.RewardPacks.Single();
        Assert.Equal(RewardPack.Types.Tag.ArtifactBox, pack.Tag);
        // A box may hold rewards of other kinds, so only the currency ones are added up.
        int boxCoins = pack.Rewards.Where(r => r.RewardType == RewardType.Enumeration.Currency).Sum(r => (int)r.RewardParameter2);
        Assert.InRange(boxCoins, 10, 20);
        // The box costs 500 and gives back 10 to 20 coins, which leaves 510 to 520. That pays for
        // a second box but not for a third.
        Assert.Equal(1000 - 500 + boxCoins, TestServer.Coins(box.Wallet));
        Assert.True(play.Call<BuyProductResponse>("buyProduct", Buy(play, "GOLD_BOX")).Success);
        Assert.False(play.Call<BuyProductResponse>("buyProduct", Buy(play, "GOLD_BOX")).Success, "a product was bought with too few coins");

        Assert.True(play.Call<BuyProductResponse>("buyProduct", Buy(play, "GEM_FREE")).Success);
        Assert.False(play.Call<BuyProductResponse>("buyProduct", Buy(play, "GEM_FREE")).Success, "a free product was taken twice in a day");
        // A full day is added, so the clock passes a day turn whatever hour it started from.
        server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(play.Call<BuyProductResponse>("buyProduct", Buy(play, "GEM_FREE")).Success, "the free product did not come back the next day");
    }

    [Fact]
    public void DailyOffersSellOutUntilTheDayTurnsAndCharactersAreBoughtOnce()
    {
        using var server = new TestServer();
        var play = new Play(server);

        BuyProductResponse daily = play.Call<BuyProductResponse>("buyProduct", Buy(play, "DAILY_POTION"));
        Assert.True(daily.Success, daily.Message);
        Assert.True(daily.DailyProducts.States.Single(s => s.ProductId == "DAILY_POTION").IsSoldOut, "a bought daily offer is not sold out");
        BuyProductResponse again = play.Call<BuyProductResponse>("buyProduct", Buy(play, "DAILY_POTION"));
        Assert.False(again.Success, "a sold-out daily offer was bought again");
        // Single without a filter also demands that the refusal lists exactly one product state.
        Assert.True(again.DailyProducts.States.Single().IsSoldOut, "a refusal did not carry the true product states");
        server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(play.Call<BuyProductResponse>("buyProduct", Buy(play, "DAILY_POTION")).Success, "the daily offer did not return at the day turn");

        BuyProductResponse character = play.Call<BuyProductResponse>("buyProduct", Buy(play, "CHAR_95"));
        Assert.True(character.Success, character.Message);
        // Read from the stored account rather than the answer, so the character must really have
        // been saved.
        Assert.Contains(server.Stored(play.Uid).User.Characters, c => c.Id == 95);
        Assert.False(play.Call<BuyProductResponse>("buyProduct", Buy(play, "CHAR_95")).Success, "a character was bought twice");
        Assert.False(play.Call<BuyProductResponse>("buyProduct", Buy(play, "NO_SUCH")).Success, "an unknown product was sold");
    }

    [Fact]
    public void AStoreReceiptGrantsOnceAndItsRepeatSucceedsWithoutAGrant()
    {
        using var server = new TestServer();
        var play = new Play(server);
        // The receipt ties a store product and a transaction to this account's uid; the
        // transaction is what marks a repeat.
        string receipt = server.Receipt("store.gems", "tx-1", play.Uid);

        BuyProductResponse bought = play.Call<BuyProductResponse>("buyProduct", Buy(play, "CASH_GEMS", receipt));
        Assert.True(bought.Success, bought.Message);
        // The starting 100 cash plus 80 from the purchase.
        Assert.Equal(180, TestServer.Amount(bought.Wallet, Wallet.Types.CurrencyType.Cash));

        BuyProductResponse repeat = play.Call<BuyProductResponse>("buyProduct", Buy(play, "CASH_GEMS", receipt));
        Assert.True(repeat.Success, "a known receipt was refused, so the store would drop a delivered purchase");
        Assert.Empty(repeat.RewardPacks);
        // An equal wallet shows that the repeat added nothing, though it is answered as a success.
        Assert.Equal(bought.Wallet, repeat.Wallet);
    }

    // Columns: case, the shop product bought first (empty: none), the product of the second paid request, and the
    // shop product whose store id its receipt carries.
    public static TheoryData<string, string, string, string> Undeliverable => new()
    {
        { "a second one-shot pack", "SHOP004_1", "SHOP004_1", "SHOP004_1" },
        { "a fixed term still running", "SHOP005_1", "SHOP005_1", "SHOP005_1" },
        { "a receipt of another product", "", "SHOP003_1", "SHOP004_1" },
    };

    /// <summary>
    /// The first two rows buy the same product twice under different transactions. The third buys
    /// nothing first and sends a receipt made for a different product than the one requested.
    /// </summary>
    [Theory]
    [MemberData(nameof(Undeliverable))]
    public void APaidReceiptTheAccountCannotHaveIsOwedBackNeverRefusedAndNeverGranted(string name, string first, string product, string receiptOf)
    {
        // The rows name products of the shipped tables, so this test loads those instead of the
        // default test tables.
        using var server = new TestServer(TestServer.ShippedTables());
        var play = new Play(server);
        string StoreId(string productId) => server.Rules.Products[productId].StoreId;
        if (first.Length > 0)
        {
            BuyProductResponse bought = play.Call<BuyProductResponse>("buyProduct", Buy(play, first, server.Receipt(StoreId(first), "tx-1", play.Uid)));
            Assert.True(bought.Success, name + ": " + bought.Message);
            Assert.Equal(server.Stored(play.Uid).User.BoughtOnce, bought.BoughtOnce);
        }
        // Taken after the first purchase, so that its grant is part of the expected state and only
        // the second receipt is measured.
        StoredAccountView before = play.Stored;
        // A new transaction, tx-2, keeps this from counting as a repeat of the delivered tx-1.
        BuyProductRequest second = Buy(play, product, server.Receipt(StoreId(receiptOf), "tx-2", play.Uid));

        BuyProductResponse owed = play.Call<BuyProductResponse>("buyProduct", second);
        // The same request again must give the same owed answer and, as checked below, no second
        // record.
        BuyProductResponse again = play.Call<BuyProductResponse>("buyProduct", second);

        foreach (BuyProductResponse answer in new[] { owed, again })
        {
            Assert.False(answer.Success, name + ": an undeliverable purchase was answered as delivered");
            // Success is false for a refusal as well, so Owed is what tells the two apart.
            Assert.True(answer.Owed, name + ": a valid paid receipt got a plain refusal, so the client confirms a payment for nothing: " + answer.Message);
            Assert.Contains("refunded", answer.Message, StringComparison.Ordinal);
            Assert.Empty(answer.RewardPacks);
            Assert.Equal(before.Account.User.Wallet, answer.Wallet);
        }
        StoredAccountView after = play.Stored;
        Assert.Equal(before.Account.User.Wallet, after.Account.User.Wallet);
        Assert.Equal(before.Account.User.FixedTermProducts, after.Account.User.FixedTermProducts);
        Storage.OwedPurchase record = Assert.Single(after.Account.OwedPurchases);
        // The record keeps the requested product beside the store id of the receipt. In the third
        // row these belong to different products: SHOP003_1 was asked for, while the store id is
        // that of SHOP004_1.
        Assert.Equal(("tx-2", product, StoreId(receiptOf)), (record.TransactionId, record.ProductId, record.StoreId));
        Assert.StartsWith(record.Outcome, owed.Message, StringComparison.Ordinal);
        Assert.True(server.Store.Run(false, s => s.IsReceiptKnown("tx-2")), name + ": the owed receipt was not taken, so it could be delivered later after its refund");
    }

    // Columns: how the receipt is made bad for good.
    public static TheoryData<string> BadReceipts => new() { "garbage", "forged", "tampered" };

    /// <summary>
    /// These receipts get an ordinary refusal, neither owed nor a transport error, since sending
    /// them again could not make them valid.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadReceipts))]
    public void AReceiptBadForGoodIsRefusedAndChangesNothing(string fault)
    {
        using var server = new TestServer();
        var play = new Play(server);
        // A fresh key pair that the server does not know, so the forged receipt has the right
        // contents under the wrong signature.
        using var forger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The last arm serves "tampered": it is signed with the store's own key as tx-1 and then
        // changed to tx-2, so the signature no longer fits the contents.
        string receipt = fault switch
        {
            "garbage" => "bm90IGEgcmVjZWlwdA==",
            "forged" => StoreReceipt.Sign(forger, "store.gems", "tx-1", play.Uid, server.Now).ToText(),
            "other product" => server.Receipt("store.pass", "tx-1", play.Uid),
            _ => (StoreReceipt.Sign(server.StoreKey, "store.gems", "tx-1", play.Uid, server.Now) with { TransactionId = "tx-2" }).ToText(),
        };
        byte[] before = server.Stored(play.Uid).ToByteArray();

        BuyProductResponse response = play.Call<BuyProductResponse>("buyProduct", Buy(play, "CASH_GEMS", receipt));

        Assert.False(response.Success, "a bad receipt (" + fault + ") was taken");
        Assert.NotNull(response.DailyProducts);
        Assert.True(before.AsSpan().SequenceEqual(server.Stored(play.Uid).ToByteArray()), "a refused purchase changed the account");
    }

    /// <summary>
    /// An exception reaches the caller here instead of a response with Success false, so the client
    /// cannot take it for a final answer about the purchase.
    /// </summary>
    [Fact]
    public void WhatTheStoreMustKeepIsATransportErrorNotARefusal()
    {
        using var server = new TestServer();
        var play = new Play(server);
        var other = new Play(server, "device-2");

        // The receipt is sound but was made out to the other account's uid, while the request
        // carries this account's session.
        FunctionsException otherPayload = server.CallFails("buyProduct", Buy(play, "CASH_GEMS", server.Receipt("store.gems", "tx-1", other.Uid)));
        Assert.Equal(FunctionsErrorCode.PermissionDenied, otherPayload.ErrorCode);

        string receipt = server.Receipt("store.gems", "tx-2", play.Uid);
        BuyProductRequest stale = Buy(play, "CASH_GEMS", receipt);
        stale.Uxt = play.Uxt + 1;
        // With a receipt attached, a stale session is an Unauthenticated error. Without one, the
        // same function answers "session expired" in a normal response, as the session tests
        // check.
        Assert.Equal(FunctionsErrorCode.Unauthenticated, server.CallFails("buyProduct", stale).ErrorCode);
        // Still the starting 100 cash, so neither receipt granted anything to this account.
        Assert.Equal(100, new Play(server).Stored.Amount(Wallet.Types.CurrencyType.Cash));
    }

    [Fact]
    public void AFixedTermProductGivesItsRewardOnceADayUntilItExpires()
    {
        using var server = new TestServer();
        var play = new Play(server);
        // Builds a new request at each call, so the claims differ only in the clock and in what
        // the account holds by then.
        GetFixedTermDailyRewardResponse Claim() => play.Call<GetFixedTermDailyRewardResponse>("getFixedTermDailyReward",
            new GetFixedTermDailyRewardRequest { Uid = play.Uid, Uxt = play.Uxt, ProductId = "CASH_PASS" });

        Assert.False(Claim().Success, "a fixed-term reward was claimed without the product");
        BuyProductResponse bought = play.Call<BuyProductResponse>("buyProduct", Buy(play, "CASH_PASS", server.Receipt("store.pass", "tx-p", play.Uid)));
        Assert.True(bought.Success, bought.Message);
        FixedTermProductData term = bought.FixedTermProducts.Single();
        Assert.True(term.HasReward, "a new fixed term has no claim for its first day");

        GetFixedTermDailyRewardResponse today = Claim();
        Assert.True(today.Success, today.Message);
        // The starting 100 plus the 80 that the purchase and the first claim add between them.
        Assert.Equal(180, TestServer.Amount(today.Wallet, Wallet.Types.CurrencyType.Cash));
        Assert.False(today.FixedTermProducts.Single().HasReward, "the claim of the day stayed open after it was taken");
        Assert.False(Claim().Success, "a fixed-term reward was claimed twice in a day");
        // A new transaction, tx-q, makes the running term the reason for the refusal and not a
        // repeated receipt.
        Assert.False(play.Call<BuyProductResponse>("buyProduct", Buy(play, "CASH_PASS", server.Receipt("store.pass", "tx-q", play.Uid))).Success,
            "a running fixed term was bought again");

        server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(Claim().Success, "the next day's claim did not open");
        // The clock is set to the exact second of expiry, which tests the boundary: the term no
        // longer pays at Expiration itself, not just after it.
        server.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(term.Expiration));
        Assert.False(Claim().Success, "an expired fixed term still paid");
    }
}
