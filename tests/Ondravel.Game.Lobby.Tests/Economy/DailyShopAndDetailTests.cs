/*
 * Checks how the daily shop turns the account's offers into cells, and how the product detail
 * popup chooses and fills its layout. The shop tests sign in with a list of offers, open the panel
 * and inspect the children of its two roots; some then swap the offers and call Refresh to see the
 * existing cells reused. The footer and layout rules are static methods, tested directly without
 * opening a panel. The last test joins both halves by handing a cell of the open shop to the
 * popup.
 */
using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Shop;
using Layout = Ondravel.Game.Lobby.Shop.UIPPopupShopItemDetail.Layout;

namespace Ondravel.Game.Lobby.Tests.Economy;

/// <summary>The daily shop's cells and footer, and the product detail popup's layouts, on the shipped tables.</summary>
public sealed class DailyShopAndDetailTests : EconomyTest
{
    /// <summary>
    /// The offers keep the order of the ids given and run out an hour after the test clock.
    /// </summary>
    private static DailyProductData Offers(params string[] productIds)
    {
        var data = new DailyProductData { Expiration = (int)(Now + 3600) };
        foreach (string id in productIds)
            data.States.Add(new DailyProductData.Types.State { ProductId = id });
        return data;
    }

    [Fact]
    public void OffersFillTheCellsFromTheThirdChildAndAFewerDayHidesTheRest()
    {
        SignIn(u => u.DailyProducts = Offers("PACKAGE_01", "PACKAGE_02", "PACKAGE_03", "SHOP001_1", "SHOP002_2"));
        OpenPanel(LobbyPanel.DailyShop);
        UIDailyShop shop = Economy.DailyShop;
        // Each root has two children that are not offers, the second being the hidden template.
        // Three packages therefore make 5 children and two artifact offers make 4, with the first
        // offer at index 2.
        Assert.Equal(5, shop.TrPackageRoot!.Transform.ChildCount);
        Assert.Equal(4, shop.TrArtifactRoot!.Transform.ChildCount);
        Assert.False(shop.TrPackageRoot.Transform.GetChild(1).Entity.ActiveSelf, "the template was taken for an offer");
        Assert.Equal("PACKAGE_01", shop.TrPackageRoot.Transform.GetChild(2).Entity.GetComponent<UIShopItem>()!.Product!.ProductId);
        Assert.Equal("SHOP002_2", shop.TrArtifactRoot.Transform.GetChild(3).Entity.GetComponent<UIShopItem>()!.Product!.ProductId);

        // One offer now replaces five. The child count stays at 5 because cells are hidden, not
        // destroyed, and PACKAGE_02 moves into the first cell.
        AccountManager.CurrentUser!.Data!.DailyProducts = Offers("PACKAGE_02");
        shop.Refresh();
        Frames(1);
        Assert.Equal(5, shop.TrPackageRoot.Transform.ChildCount);
        Assert.Equal([true, false, false], Enumerable.Range(2, 3).Select(i => shop.TrPackageRoot.Transform.GetChild(i).Entity.ActiveSelf));
        Assert.False(shop.TrArtifactRoot.Transform.GetChild(2).Entity.ActiveSelf, "a single offer of yesterday is still shown");
    }

    [Fact]
    public void AnOfferOfAProductTheTableLacksHidesItsReusedCell()
    {
        ExpectErrors();
        SignIn(u => u.DailyProducts = Offers("PACKAGE_01", "PACKAGE_02"));
        OpenPanel(LobbyPanel.DailyShop);
        UIDailyShop shop = Economy.DailyShop;
        AccountManager.CurrentUser!.Data!.DailyProducts = Offers("PACKAGE_01", "PACKAGE_GONE");
        shop.Refresh();
        Frames(1);
        // Index 3 is the second offer's cell, which held PACKAGE_02 until the refresh. With no
        // product to put there it must be hidden, not left as it was.
        Assert.False(shop.TrPackageRoot!.Transform.GetChild(3).Entity.ActiveSelf,
            "the cell of a missing product still shows, and sells, the product it held before");
        Assert.Contains("Can't find product: PACKAGE_GONE", Errors);
    }

    /// <summary>
    /// The base number is noon UTC and each expiration is one second before a full minute, the last
    /// second of the old offers. The footer shows the minute that follows: 14:59:59 reads 15:00,
    /// and 23:59:59 reads 00:00, not 24:00. Seoul adds nine hours to the same instant, New York
    /// takes off five.
    /// </summary>
    public static TheoryData<string, long, string> Footers => new()
    {
        { "UTC", 1709294400 + 3 * 3600 - 1, "15:00" },
        { "UTC", 1709294400 + 12 * 3600 - 1, "00:00" },
        { "Asia/Seoul", 1709294400 + 3 * 3600 - 1, "00:00" },
        { "America/New_York", 1709294400 + 1800 - 1, "07:30" },
    };

    [Theory]
    [MemberData(nameof(Footers))]
    public void TheFooterGivesTheRenewalAsLocalTwentyFourHourTime(string zone, long expiration, string shown) =>
        Assert.Equal(shown, UIDailyShop.FooterTime(expiration, TimeZoneInfo.FindSystemTimeZoneById(zone)));

    [Fact]
    public void OpeningTheDailyShopClearsItsNewBadge()
    {
        SignIn();
        // Lights the badge by hand, so that there is something for opening the panel to clear.
        UserPrefs.SetInt(Account.kDailyProductNew, 1);
        OpenPanel(LobbyPanel.DailyShop);
        Assert.False(AccountManager.CurrentUser!.IsDailyProductNew(), "the daily shop's badge stays lit after it was opened");
    }

    /// <summary>
    /// These properties build a new Reward at each read, so no two test cases share a message
    /// object.
    /// </summary>
    private static Reward Box => new() { RewardType = RewardType.Enumeration.Artifactbox, RewardParameter1 = "BOX_1", RewardParameter2 = 1 };

    private static Reward Coins => new() { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = "COIN", RewardParameter2 = 100 };

    private static Reward Artifact => new() { RewardType = RewardType.Enumeration.Artifact, RewardParameter1 = "1", RewardParameter2 = 3 };

    // product id, sell type, contents, the layout
    public static TheoryData<string, ProductList.Types.SellType, Reward[], Layout> Layouts => new()
    {
        { "PACKAGE_9", ProductList.Types.SellType.Periodic, [Box, Coins], Layout.Package },
        { "SHOP_9", ProductList.Types.SellType.Always, [Coins, Box], Layout.ArtifactBox },
        { "SHOP_9", ProductList.Types.SellType.Maintain, [Artifact, Coins], Layout.Maintain },
        { "SHOP_9", ProductList.Types.SellType.Always, [Coins, Artifact], Layout.Artifact },
        { "SHOP_9", ProductList.Types.SellType.Always, [Coins], Layout.Reward },
    };

    /// <summary>
    /// Several rows satisfy more than one rule, which fixes the order: a package stays a package
    /// though it holds a box, and a Maintain product keeps its layout though it holds an artifact.
    /// A box or artifact is found in second place too, and coins alone fall through to Reward.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheDetailPopupPicksItsLayoutByTheFirstRuleThatHolds(string productId, ProductList.Types.SellType sell, Reward[] contents, Layout layout) =>
        Assert.Equal(layout, UIPPopupShopItemDetail.ChooseLayout(new ProductList { ProductId = productId, SellType = sell }, contents));

    [Fact]
    public void APackageShowsItsBoxAndCoinsAndThePressedCellsDisabledButton()
    {
        SignIn(u => u.DailyProducts = Offers("PACKAGE_01"));
        OpenPanel(LobbyPanel.DailyShop);
        UIShopItem pressed = Economy.DailyShop.TrPackageRoot!.Transform.GetChild(2).Entity.GetComponent<UIShopItem>()!;
        Assert.False(pressed.Obj_BuyButton!.Interactable, "800 gold is affordable to a wallet without coins");
        var contents = new ProductReward { ProductRewardId = "X", ProductReward_ = { Box, Coins } };
        UIPPopupShopItemDetail detail = Economy.Detail;
        // The pressed cell goes in first; the popup's own cell takes its button state from it,
        // which the final assertion relies on.
        detail.Refresh(pressed);
        detail.SetInformation(new ProductList { ProductId = "PACKAGE_01" }, contents);
        Assert.True(Shown(detail.InfoArtifactBox) && Shown(detail.InfoReward), "a package of a box and coins does not show both views");
        Assert.False(Shown(detail.ObjDesc), "a package shows a description");
        // The expected count is read from the shipped table, so changing the box's contents there
        // does not break the test.
        ArtifactBoxInfo box = ArtifactDataManager.Instance.GetArtifactBoxInfo("BOX_1")!;
        Assert.Equal("x" + box.TotalCount, detail.InfoArtifactBox!.TextTotalCount!.Text);
        // The box has its own view and takes no reward entry, so the coins fill the first of the
        // two and the second is hidden.
        Assert.Equal([true, false], detail.InfoReward!.Obj_RewardRoot.Select(r => r!.ActiveSelf));
        Assert.Equal("x 100", detail.InfoReward.Obj_RewardValue[0]!.Text);
        Assert.False(detail.ShopItem!.Obj_BuyButton!.Interactable, "the popup lets the player buy what the page could not afford");
    }
}
