/*
 * Fills shop cells from a small product table and an account built in code, then checks price,
 * contents, timer, badge and buy button. The constructor writes the product and reward tables;
 * Fill signs in with a wallet, builds one cell and runs its SetItem task, and the tests read the
 * cell it returns. Products refer to their contents by ProductRewardId, so the two tables have to
 * agree. Cases that press the button put a fake server in place first and judge by the calls it
 * recorded, and the video cases add a local ad network that is driven by simulated time.
 */
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Services.Ads;
using Ondravel.Services.Screens;
using CostType = GameData.ProductList.Types.CostType;
using SellType = GameData.ProductList.Types.SellType;
using ShopType = GameData.ProductList.Types.ShopType;

using Ondravel.Game.Testing.Fixtures;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Lobby.Shop;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Lobby.Economy.Rewards;
using Ondravel.Game.Lobby.Hub;

namespace Ondravel.Game.Lobby.Tests.Economy;

/// <summary>Product cells filled from a small product table and an account made in code.</summary>
public sealed class ShopCellTests : EconomyTest
{
    /// <summary>
    /// Seconds until a video product gains one more charge. The expected timers depend on it: a
    /// whole period of 100 reads 01:40 and half of one 00:50.
    /// </summary>
    private const int AdPeriod = 100;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the tables are in place before a test
    /// body looks a product up.
    /// </summary>
    public ShopCellTests()
    {
        // Several rows share R_COIN because they differ in how they are sold, not in what they
        // hold. A row added here needs a matching ProductRewardId in the reward table, or Fill has
        // no contents to hand to the cell. Changing a cost also shifts the price cases, which are
        // tuned to a wallet of 60 coins.
        Table("ShopProduct_ProductList",
            new ProductList { ProductId = "SHOP000_1", ProductCostType = CostType.Ad, AdRefreshValue = AdPeriod, AdMaxStackCount = 3, ProductRewardId = "R_COIN", ProductResourceName = "SHOP000_1" },
            new ProductList { ProductId = "AD_GEM", ProductCostType = CostType.Ad, AdRefreshValue = AdPeriod, AdMaxStackCount = 1, ProductRewardId = "R_COIN" },
            new ProductList { ProductId = "GOLD_100", ProductCostType = CostType.Gold, Cost = 100, ProductRewardId = "R_COIN" },
            new ProductList { ProductId = "MIXED", ProductCostType = CostType.Gold, Cost = 1, ProductRewardId = "R_MIXED", BubbleText = "${shop.bubble.popular}" },
            new ProductList { ProductId = "GEM_FREE", ProductCostType = CostType.Gem, Cost = 0, ProductRewardId = "R_COIN" },
            new ProductList { ProductId = "GEM_50", ProductCostType = CostType.Gem, Cost = 50, ProductRewardId = "R_COIN" },
            new ProductList { ProductId = "DAILY_1", ShopType = ShopType.Daily, ProductCostType = CostType.Gold, Cost = 10, ProductRewardId = "R_COIN" },
            new ProductList { ProductId = "PASS", ProductCostType = CostType.Gold, Cost = 1, SellType = SellType.Maintain, ProductRewardId = "R_COIN" },
            new ProductList { ProductId = "GEMS", ProductCostType = CostType.Gold, Cost = 1, ProductRewardId = "R_GEMS" },
            new ProductList { ProductId = "BOX", ProductCostType = CostType.Gold, Cost = 1, ProductRewardId = "R_BOX" },
            new ProductList { ProductId = "ARTIFACT", ProductCostType = CostType.Gold, Cost = 1, ProductRewardId = "R_ARTIFACT" },
            new ProductList { ProductId = "WIZARD", ShopType = ShopType.Character, ProductCostType = CostType.Gem, Cost = 600, SellType = SellType.Oneshot, ProductRewardId = "R_WIZARD" },
            new ProductList { ProductId = "ADFREE", ProductCostType = CostType.Gold, Cost = 1, SellType = SellType.Oneshot, ProductRewardId = "R_ADFREE" });
        // The order inside R_MIXED matters: the account experience stands between two rewards a
        // cell can show, so its slot must stay empty in the middle of the row.
        Table("ShopProduct_ProductReward",
            new ProductReward { ProductRewardId = "R_COIN", ProductReward_ = { Currency("COIN", 500) } },
            new ProductReward
            {
                ProductRewardId = "R_MIXED",
                ProductReward_ = { Currency("CASH", 1500), new Reward { RewardType = RewardType.Enumeration.Accountexp, RewardParameter2 = 10 }, new Reward { RewardType = RewardType.Enumeration.Artifactbox, RewardParameter1 = "BOX_1", RewardParameter2 = 1 } },
            },
            // One product per kind of reward the shipped products carry, as the shipped rows write them.
            new ProductReward { ProductRewardId = "R_GEMS", ProductReward_ = { Currency("CASH", 1000) } },
            new ProductReward { ProductRewardId = "R_BOX", ProductReward_ = { new Reward { RewardType = RewardType.Enumeration.Artifactbox, RewardParameter1 = "BOX_1", RewardParameter2 = 1 } } },
            new ProductReward { ProductRewardId = "R_ARTIFACT", ProductReward_ = { new Reward { RewardType = RewardType.Enumeration.Artifact, RewardParameter1 = "1", RewardParameter2 = 2 } } },
            new ProductReward { ProductRewardId = "R_WIZARD", ProductReward_ = { new Reward { RewardType = RewardType.Enumeration.Character, RewardParameter1 = "", RewardParameter2 = 95 } } },
            new ProductReward { ProductRewardId = "R_ADFREE", ProductReward_ = { new Reward { RewardType = RewardType.Enumeration.Unlock, RewardParameter1 = "Unlock.ADREMOVE.1", RewardParameter2 = 1 } } });
    }

    /// <summary>
    /// The first parameter names the currency and the second gives the amount. Other kinds use the
    /// pair differently: the character row leaves the first empty and puts 95, the number in its
    /// name's text key, in the second.
    /// </summary>
    private static Reward Currency(string key, double amount) => new() { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = key, RewardParameter2 = amount };

    /// <summary>A cell of the shop's own build on a canvas, filled with <paramref name="productId"/> for the account <paramref name="change"/> makes.</summary>
    private UIShopItem Fill(string productId, Action<User>? change = null)
    {
        // The wallet is set before the caller's change runs, so a case can edit Currencies[0] or
        // add records on top. Its 60 coins lie between the prices in use: too few for GOLD_100,
        // enough for DAILY_1 at 10. It has no Cash pair, so GEM_50 cannot be paid for.
        SignIn(user =>
        {
            user.Wallet = new Wallet { Currencies = { new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = 60 } } };
            change?.Invoke(user);
        });
        Canvas canvas = Canvas.Create("TestCanvas", 0);
        UIShopItem cell = LobbyShopPage.BuildCell(canvas.RectTransform, "Cell", 1);
        ProductList product = ShopProductDataManager.Instance.GetProduct(productId)!;
        // SetItem runs as a task on the cell, so one host step follows before the cell is returned
        // and its labels are read.
        cell.StartTask(cell.SetItem(null, product, ShopProductDataManager.Instance.GetReward(product.ProductRewardId)));
        Host.Step();
        return cell;
    }

    [Fact]
    public void TheShopWithFewerProductsThanCellsHidesTheRest()
    {
        // The ad-free product's unlock is not a contents kind a cell lists; it says so in the log.
        ExpectErrors();
        SignIn();
        OpenPanel(LobbyPanel.Shop);
        // The page is expected to show Basic products, so the Daily and Character rows of the
        // table are left out of the count.
        int basic = ShopProductDataManager.Instance.GetProductList().Values.Count(p => p.ShopType == ShopType.Basic);
        // Guards the test's own premise: with a full page there would be no leftover cells, and
        // the check that they are hidden would pass without testing anything.
        Assert.True(basic < LobbyShopPage.CellCount, "the table fills every cell; the case needs fewer products");

        UIShopItem?[] cells = Economy.Shop.Obj_Item;
        Assert.All(cells.Take(basic), c => Assert.True(c!.Entity.ActiveInHierarchy && c.IsFilled, c.Entity.Name + " is not shown filled"));
        Assert.All(cells.Skip(basic), c => Assert.False(c!.Entity.ActiveInHierarchy, c.Entity.Name + " shows an empty cell"));

        // A refresh fills the same cells again and keeps the rest hidden.
        Economy.Shop.RefreshAll();
        // The refill is given two frames to finish before the cells are counted again.
        Frames(2);
        Assert.Equal(basic, cells.Count(c => c!.Entity.ActiveInHierarchy && c.IsFilled));
    }

    /// <summary>
    /// FindIndex returns -1 when no icon is active, which is what the free product expects. Empty
    /// places in the array are skipped but still count towards the index.
    /// </summary>
    private static int ShownIcon(UIShopItem cell) => Array.FindIndex(cell.Obj_CurrencyImage, e => e is not null && e.ActiveSelf);

    // product, account, then the cost text, the price icon shown (-1: none), whether the button takes presses, the
    // timer's text (null: hidden)
    public static TheoryData<string, string, Action<User>?, string, int, bool, string?> Prices => new()
    {
        { "charges 2.5 periods after an empty stack", "SHOP000_1", u => u.AdProducts["SHOP000_1"] = new AdProductData { StackCount = 0, LastUpdatedAt = (int)(UnixNow - AdPeriod * 5 / 2) }, "2/3", 0, true, "00:50" },
        { "an empty stack counted from now", "SHOP000_1", u => u.AdProducts["SHOP000_1"] = new AdProductData { StackCount = 0, LastUpdatedAt = (int)UnixNow }, "0/3", 0, false, "01:40" },
        { "no record is a full stack", "SHOP000_1", null, "3/3", 0, true, null },
        { "ad-free shows its mark", "AD_GEM", u => u.UnlockIds.Add(901), "1/1", 3, true, null },
        { "gold above the wallet", "GOLD_100", null, "100", 1, false, null },
        { "gold within the wallet", "GOLD_100", u => u.Wallet.Currencies[0].Amount = 100, "100", 1, true, null },
        { "free today", "GEM_FREE", null, "Free today", -1, true, null },
        { "gems the wallet lacks", "GEM_50", null, "50", 2, false, null },
    };

    /// <summary>
    /// The first case lies 250 seconds back, which is two periods of 100 and half of a third: two
    /// charges, 00:50 to the next. Counted from now, the stack is 0/3 with the full 01:40 left and
    /// the button refuses. A full stack has nothing to wait for, so its timer is hidden. For gold,
    /// 60 coins refuse a price of 100 while exactly 100 coins are enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prices))]
    public void ACellShowsItsPriceAndTakesPressesOnlyWhenItCanBeBought(string why, string productId, Action<User>? account, string cost, int icon, bool pressable, string? timer)
    {
        // The texts are set before Fill because the cell translates its keys while it is being
        // filled.
        UseEnglishTexts(("${shop.item.free.today}", "Free today"), ("${shop.item.preparing}", "..."), ("${shop.bubble.popular}", "Popular"));
        UIShopItem cell = Fill(productId, account);
        Assert.True(cost == cell.Obj_Cost!.Text, why + ": the cost reads " + cell.Obj_Cost.Text);
        Assert.True(icon == ShownIcon(cell), why + ": price icon " + ShownIcon(cell) + " is shown");
        Assert.True(pressable == cell.Obj_BuyButton!.Interactable, why + ": the buy button " + (pressable ? "refuses" : "takes") + " presses");
        // A hidden timer is compared as null, so text left over in a hidden label does not matter.
        Assert.True(timer == (Shown(cell.Obj_AD_Timer) ? cell.Obj_AD_Timer!.Text : null), why + ": the timer reads " + cell.Obj_AD_Timer!.Text);
        // One step after filling, the preparing look must already have given way to the product.
        Assert.False(Shown(cell.Obj_ItemPreparing), why + ": the cell stayed in its preparing look");
    }

    // product, then the content icon its first slot shows and the text beside it
    public static TheoryData<string, string, string> EveryShippedKind => new()
    {
        { "GEMS", "Gem", "x 1,000" },
        { "BOX", ShopContent.ArtifactBoxIcon, "x 3" },
        { "ARTIFACT", "ArtifactShardC_fix", "x 2" },
        { "WIZARD", ShopContent.CharacterIcon, "Ember" },
        { "ADFREE", ShopContent.UnlockIcon, "No more ads" },
    };

    /// <summary>
    /// Runs each product through both views of its contents, the cell and the detail popup, which
    /// have to agree on icon and text. The BOX row reads "x 3" although its reward carries a 1, so
    /// the number shown is not simply RewardParameter2.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryShippedKind))]
    public void EveryKindOfContentsAProductCarriesIsShownInItsCellAndItsDetail(string productId, string icon, string text)
    {
        // The keys follow from the reward rows: 95 is WIZARD's second parameter, and adremove
        // matches the ADREMOVE in ADFREE's unlock id.
        UseEnglishTexts(("${magicclass.95.name}", "Ember"), ("${unlock.adremove.prefix}", "No more ads"));
        UIShopItem cell = Fill(productId);
        RewardEntity slot = cell.Obj_Rewards[0];
        Assert.True(slot.Root!.ActiveSelf, productId + ": the contents slot is hidden");
        Entity shownIcon = slot.QtyIcon!.Transform.Find(icon)!.Entity;
        Assert.True(shownIcon.ActiveSelf, productId + ": the " + icon + " icon is hidden");
        // An icon can be active and still have no picture, so the sprite is checked separately.
        Assert.NotNull(shownIcon.GetComponent<Image>()!.Sprite);
        Assert.Equal(text, slot.Value!.Text);

        // The popup is assembled by hand with a single line, which is enough because these
        // products hold one reward each.
        var detail = new Entity("Detail").AddComponent<UIPPopupRewardDetail>();
        var line = new Entity("Line");
        Transform icons = new Entity("Icons").Transform;
        // The popup picks its icon by child name, so the line needs a child for each name in
        // ContentIcons; the lookup of the expected icon below relies on them too.
        foreach (string name in LobbyShopPage.ContentIcons)
        {
            var child = new Entity(name);
            child.AddComponent<Image>();
            child.Transform.SetParent(icons);
        }
        Label value = new Entity("Value").AddComponent<Label>();
        detail.Obj_RewardRoot = [line];
        detail.Obj_RewardQtyIcon_Root = [icons];
        detail.Obj_RewardValue = [value];
        // Reads the same reward list that filled the cell, so a difference between the two texts
        // comes from the views and not from the data.
        detail.Refresh(ShopProductDataManager.Instance.GetReward(cell.Product!.ProductRewardId)!.ProductReward_);
        Assert.True(icons.Find(icon)!.Entity.ActiveSelf, productId + ": the detail's line hides the " + icon + " icon");
        Assert.Equal(text, value.Text);
        // A kind that a view cannot handle is reported as an error, as the MIXED product shows, so
        // an empty log means both views knew this one.
        Assert.Empty(Errors);
    }

    [Fact]
    public void ContentsFollowTheListSoAnUnshownRewardLeavesItsSlotEmpty()
    {
        // Announced before Fill, because the unhandled reward is logged while the cell is being
        // filled.
        ExpectErrors();
        UIShopItem cell = Fill("MIXED");
        // Slots keep the position of their reward in the list: CASH in slot 0, the account
        // experience leaves slot 1 hidden, and the box stays in slot 2 instead of moving up.
        Assert.Equal([true, false, true], cell.Obj_Rewards.Select(s => s.Root!.ActiveSelf));
        Assert.Equal("x 1,500", cell.Obj_Rewards[0].Value!.Text);
        Assert.True(cell.Obj_Rewards[0].QtyIcon!.Transform.Find("Gem")!.Entity.ActiveSelf, "a CASH reward does not show the gem icon");
        Assert.True(cell.Obj_Rewards[2].QtyIcon!.Transform.Find("ArtifactShard")!.Entity.ActiveSelf, "a box reward does not show the box icon");
        Assert.Contains("Unhandled reward type", Errors);
        Assert.True(Shown(cell.Obj_Bubble), "the badge is hidden");
    }

    [Fact]
    public void ASoldOutDailyOfferHidesItsButtonAndIgnoresPresses()
    {
        FakeFunctionsFor(out var server);
        UIShopItem cell = Fill("DAILY_1", u => u.DailyProducts = new DailyProductData { States = { new DailyProductData.Types.State { ProductId = "DAILY_1", IsSoldOut = true } } });
        Assert.True(Shown(cell.Obj_ItemSoldout), "a sold-out offer does not say so");
        Assert.False(Shown(cell.Obj_BuyButton), "a sold-out offer still shows its buy button");
        // Calls the handler directly, past the hidden button, so the handler itself has to refuse
        // a sold-out offer. The two frames after it give a wrongly started purchase time to reach
        // the server.
        cell.OnBuyProduct();
        Frames(2);
        Assert.Empty(server.Calls);
    }

    [Fact]
    public void AHeldFixedTermShowsItsTimeAndClaimInPlaceOfTheButtonAndNoContents()
    {
        UseEnglishTexts(("${shop.item.applying}", "Active: "), ("${system.timespan.day}", "{0}d"), ("${system.timespan.hour}", "{0}h"));
        // The term ends in 3 days and 2 hours. The spare hours keep the count at three whole days
        // while frames pass, and they do not show in the text, which reads "Active: 3d".
        UIShopItem cell = Fill("PASS", u => u.FixedTermProducts.Add(new FixedTermProductData { ProductId = "PASS", Expiration = (int)(UnixNow + 3 * 86400 + 7200), HasReward = true }));
        Assert.True(Shown(cell.Obj_Maintain), "the running fixed term is not shown");
        Assert.True(Shown(cell.Obj_MaintainReward), "today's claim is not offered");
        Assert.False(Shown(cell.Obj_BuyButton), "a held fixed term can be bought again");
        Assert.All(cell.Obj_Rewards, s => Assert.False(s.Root!.ActiveSelf, "a fixed term lists its contents"));
        // The remaining time is read after 61 more frames, unlike the checks above, which hold as
        // soon as the cell is filled.
        Frames(61);
        Assert.Equal("Active: 3d", cell.Text_Maintain!.Text);
    }

    /// <summary>
    /// Both products cost a video and grant the same reward, so the placement has to follow from
    /// the product itself.
    /// </summary>
    public static TheoryData<string, AdNetworkImpl.PlacementId> Placements => new()
    {
        { "SHOP000_1", AdNetworkImpl.PlacementId.FreeCoin },
        { "AD_GEM", AdNetworkImpl.PlacementId.FreeCrystal },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AVideoProductPlaysItsPlacementAndBuysOnlyAfterTheReward(string productId, AdNetworkImpl.PlacementId placement)
    {
        FakeFunctionsFor(out var server);
        // The video is ready at once and lasts one second, which the waits below are measured
        // against.
        var network = new LocalAdNetwork { ReadySeconds = 0f, VideoSeconds = 1f }.WithScreens();
        var shown = new List<string>();
        network.Rewarded += shown.Add;
        AdNetworkImpl.Network = network;
        // The network is assigned and its Rewarded event hooked before Initialize, so the ads run
        // on the local network and no reward goes unrecorded.
        AdNetworkImpl.Instance.Initialize();
        UIShopItem cell = Fill(productId);
        Host.RunSeconds(0.2);
        cell.OnBuyProduct();
        // At 0.3 seconds the one-second video is still playing, so a purchase sent by now would
        // have come before the reward.
        Host.RunSeconds(0.3);
        Assert.True(server.Calls.Count == 0, "the product was bought before the video ended");
        Host.RunSeconds(network.VideoSeconds + 0.2);
        // The video has run its length by now, but it stays up until it is closed; the second
        // after that leaves time for the purchase to be sent.
        network.CloseVideo();
        Host.RunSeconds(1f);
        // Comparing the whole list also proves that the reward came exactly once.
        Assert.Equal([placement.ToString()], shown);
        Assert.Equal(productId, Request<BuyProductRequest>(server.Last).ProductId);
    }

    private static void FakeFunctionsFor(out FakeFunctions server) => server = UseFakeServer();
}
