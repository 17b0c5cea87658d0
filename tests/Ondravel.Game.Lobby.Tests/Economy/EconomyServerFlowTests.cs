/*
 * Drives the lobby's economy pages against a game server running in the test process, so
 * purchases, claims and refreshes change a server account and come back to the client's wallet.
 * The constructor points the client at that server before a test signs in as a guest. The tests
 * then call the widgets' handlers directly and step frames until the wallet or a widget shows the
 * result, comparing balances with values read just before the action. State that would take long
 * play to reach is written into the account through the server's Change.
 */
using GameData;
using Ondravel.Backend.Storage;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Lobby.Economy.Quests;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Ranking;
using Ondravel.Game.Lobby.Shop;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Ads;
using Ondravel.Services.Screens;
using Currency = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Lobby.Tests.Economy;

/// <summary>
/// The economy pages against the real game server inside the process: purchases with gems, gold and a video, a
/// quest claimed and replaced, a season reward claimed, and the first nickname from a new account's intro.
/// </summary>
public sealed class EconomyServerFlowTests : EconomyTest
{
    private readonly InProcessServer _server = new();

    public EconomyServerFlowTests()
    {
        // Functions is static and the sign-in goes through it, so it must be set before
        // SignInAsGuest runs.
        global::Ondravel.Game.Core.Client.Server.Functions = _server.Functions;
        // The identifier stays fixed because the quest test signs in twice and needs the second
        // sign-in to reach the account it edited in between.
        DeviceInfo.UniqueIdentifier = "economy-flow-device";
    }

    /// <summary>
    /// Login runs as an overlay task, so it advances only while frames run. No failure callback is
    /// passed, so a refused login shows up as the flag still being false after five frames.
    /// </summary>
    private User SignInAsGuest()
    {
        bool signedIn = false;
        Overlay.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => signedIn = true, null));
        Frames(5);
        Assert.True(signedIn, "the guest did not sign in to the server in the process");
        return AccountManager.CurrentUser!.Data!;
    }

    /// <summary>Runs frames, confirming every one-button notice, until <paramref name="done"/> holds.</summary>
    private void Settle(Func<bool> done, string what, int frames = 300)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. It
        // is evaluated once more in the assertion, so it must be free of side effects.
        for (int i = 0; i < frames && !done(); i++)
            Frames(1);
        Assert.True(done(), what);
    }

    /// <summary>
    /// Reads the wallet anew on each call, which lets Settle poll it from a lambda.
    /// </summary>
    private static int Amount(Currency currency) => AccountManager.CurrentUser!.GetCurrency(currency);

    /// <summary>
    /// Skips null entries, cells without a product and cells not yet filled. A product that is not
    /// on the page makes First throw.
    /// </summary>
    private UIShopItem Cell(IEnumerable<UIShopItem?> cells, string productId) =>
        cells.First(c => c?.Product?.ProductId == productId && c.IsFilled) ?? throw new InvalidOperationException(productId);

    // The shop's ad-free product grants an unlock, which a cell does not list and logs as unhandled.
    private void ExpectOnlyUnhandledRewards()
    {
        ExpectErrors();
        // Makes DisposeTest hold the logged errors to the one expected message, so the tolerance
        // does not stretch to other errors.
        _checkErrors = true;
    }

    private bool _checkErrors;

    /// <summary>
    /// Makes two purchases on one account, so the balances build on each other: the pouch takes 50
    /// gems and brings 3000 coins, then the daily package takes 800 coins and brings 10 potions,
    /// leaving the coins 2200 above the start.
    /// </summary>
    [Fact]
    public void GemAndGoldPurchasesGoThroughTheDetailPopupAndReachTheWallet()
    {
        ExpectOnlyUnhandledRewards();
        SignInAsGuest();
        OpenPanel(LobbyPanel.Shop);
        int coins = Amount(Currency.Coin), gems = Amount(Currency.Cash);
        Assert.True(gems >= 50, "a new guest cannot afford the 50-gem coin pouch");

        // The cell's handler only opens the detail popup for this product; the purchase starts
        // with the popup's own OnBuyProduct.
        Cell(Economy.Shop.Obj_Item, "SHOP002_2").OnBuyProduct();
        Assert.True(Shown(Economy.Detail), "a gem product was bought without its detail popup");
        Economy.Detail.OnBuyProduct();
        Settle(() => Amount(Currency.Coin) == coins + 3000, "the pouch's coins never reached the wallet");
        Assert.Equal(gems - 50, Amount(Currency.Cash));

        Economy.Shop.Entity.SetActive(false);
        // Uses the switcher of the lobby that is already open, since OpenPanel would go through
        // OpenLobby again.
        LobbyScene.Last!.BottomButtons.OpenOrTogglePanel(LobbyPanel.DailyShop);
        Frames(2);
        var daily = Economy.DailyShop.TrPackageRoot!;
        // The root's first two children are left out of the search; with five children, indices 2,
        // 3 and 4 are looked at.
        UIShopItem potions = Enumerable.Range(2, daily.Transform.ChildCount - 2)
            .Select(i => daily.Transform.GetChild(i).Entity.GetComponent<UIShopItem>()!).First(c => c.Product?.ProductId == "PACKAGE_01");
        int potionsBefore = Amount(Currency.ExpPotion);
        potions.OnBuyProduct();
        Economy.Detail.OnBuyProduct();
        Settle(() => Amount(Currency.Coin) == coins + 3000 - 800, "the daily package's gold was not taken");
        Assert.Equal(potionsBefore + 10, Amount(Currency.ExpPotion));
        Frames(2);
        // This is the cell found before the purchase, so the check relies on the refresh reusing
        // that cell.
        Assert.True(Shown(potions.Obj_ItemSoldout), "the bought daily package is not sold out after the refresh");
    }

    [Fact]
    public void AVideoProductSpendsOneChargeAndTheCellCountsIt()
    {
        ExpectOnlyUnhandledRewards();
        var network = new LocalAdNetwork { ReadySeconds = 0f, VideoSeconds = 0.5f }.WithScreens();
        // The local network is put in place before Initialize runs.
        AdNetworkImpl.Network = network;
        AdNetworkImpl.Instance.Initialize();
        SignInAsGuest();
        OpenPanel(LobbyPanel.Shop);
        Host.RunSeconds(0.2);
        int coins = Amount(Currency.Coin);
        UIShopItem cell = Cell(Economy.Shop.Obj_Item, "SHOP000_1");
        Assert.Equal("3/3", cell.Obj_Cost!.Text);
        cell.OnBuyProduct();
        // Runs 0.7 seconds, past the end of the half-second video, before the video is closed.
        Host.RunSeconds(network.VideoSeconds + 0.2);
        network.CloseVideo();
        Settle(() => Amount(Currency.Coin) == coins + 500, "the video's coins never came");
        // StackCount holds the charges left, not those used: one view takes it from 3 to 2.
        Assert.Equal(2, AccountManager.CurrentUser!.Data!.AdProducts["SHOP000_1"].StackCount);
        Host.RunSeconds(1.2);
        // The cell is looked up again after 1.2 seconds, so a page that rebuilt its cells is read
        // correctly too.
        Assert.Equal("2/3", Cell(Economy.Shop.Obj_Item, "SHOP000_1").Obj_Cost!.Text);
    }

    [Fact]
    public void AClearedQuestIsClaimedAndTheNextOneReplacedForGems()
    {
        User user = SignInAsGuest();
        _server.Change(user.Uid, (account, _) =>
        {
            // Slot 0 gets a quest that is already cleared, and 500 gems cover both ending the wait
            // and the 30-gem replacement below.
            account.User.DailyQuests[0] = new DailyQuestData { QuestId = "DQ_004", Progress = 1000, Cleared = true };
            foreach (Wallet.Types.CurrencyPair pair in account.User.Wallet.Currencies.Where(p => p.Type == Currency.Cash))
                pair.Amount = 500;
        });
        // The edit was made on the server, so a second sign-in is needed to bring it to the
        // client.
        SignInAsGuest();
        OpenPanel(LobbyPanel.Quest);
        int coins = Amount(Currency.Coin);
        UIDailyQuestSlot row = Economy.Quests.questSlots![0];
        // A cleared quest still counts as in progress until its reward is claimed; the claim turns
        // the slot to WaitQueue.
        Assert.Equal(UIDailyQuestSlot.SlotType.InProgress, row.Type);
        row.InProgress!.OnDone();
        Settle(() => Amount(Currency.Coin) == coins + 300, "the quest's reward never reached the wallet");
        Settle(() => row.Type == UIDailyQuestSlot.SlotType.WaitQueue, "the claimed slot did not start waiting");

        int gems = Amount(Currency.Cash);
        // The handler asks for confirmation first, and the popup gets one frame to appear before
        // it is confirmed.
        row.WaitQueue!.OnClickRefresh();
        Frames(1);
        Overlay.popup!.OnClickConfirm();
        Settle(() => row.Type == UIDailyQuestSlot.SlotType.InProgress, "ending the wait for gems brought no quest");
        Assert.True(Amount(Currency.Cash) < gems, "ending the wait cost nothing");
        string first = row.InProgress!.questId;

        // Read again because ending the wait has already taken gems, and the next check is for
        // exactly 30.
        gems = Amount(Currency.Cash);
        row.InProgress.OnRefresh();
        Frames(1);
        Overlay.popup.OnClickConfirm();
        Settle(() => Amount(Currency.Cash) == gems - 30, "the replacement did not cost its 30 gems");
        // The id must also be non-empty, since a slot emptied during the exchange would differ
        // from the first id as well.
        Settle(() => row.InProgress.questId.Length > 0 && row.InProgress.questId != first, "the quest was not replaced");
    }

    [Fact]
    public void ASeasonRewardOfTheFirstPlaceIsClaimedOnceTheSeasonEnded()
    {
        // On this date the ranking page finds season 3 finished with no successor. The clock is
        // set before sign-in so that the whole test runs on it.
        SetClock(new DateTime(2028, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        User user = SignInAsGuest();
        // The score is stored directly on the server under the guest's own uid, before the page
        // asks for the board.
        _server.Change(user.Uid, (account, session) =>
            session.SaveScore(new ScoreRow(3, "1", account.User.Uid, account.PublicId, 99999, 1820000000, FirstCharacter, 20)));
        OpenPanel(LobbyPanel.Ranking);
        UIRankPage board = Economy.Ranking.UIRankPage!;
        Settle(() => Shown(board.SeasonRewardButton), "the first place's season reward is not offered");
        Assert.Equal("1", board.Player!.RankText!.Text);
        int gems = Amount(Currency.Cash);
        board.OnGetRankingReward();
        // The button disappearing marks the claim as answered, so the gems are compared after
        // that.
        Settle(() => !Shown(board.SeasonRewardButton), "the claimed reward is still offered");
        Assert.True(Amount(Currency.Cash) > gems, "the season reward brought no gems");
    }

    [Fact]
    public void ANewAccountNamesItselfDuringTheIntroAndTheIntroGoesOn()
    {
        DialogScene.Register();
        SignInAsGuest();
        Assert.True(string.IsNullOrEmpty(AccountManager.CurrentUser!.Nickname), "a new guest already has a name");
        bool ended = false;
        UIDialogManager.Instance.StartDialog(0, false, () => ended = true);
        // Each turn does one thing at most: give the name, confirm a notice, or fast-forward the
        // dialog on turns 0, 20, 40 and so on. The limit of 3000 turns keeps a stuck intro from
        // hanging the test.
        for (int i = 0; i < 3000 && !ended; i++)
        {
            // Requiring an empty field keeps the name from being typed and confirmed again while
            // the popup still shows it.
            if (Shown(Overlay.textInputPopup) && Overlay.textInputPopup!.inputField!.Text.Length == 0)
            {
                UIInput.TypeText("Ada Vane");
                // Gives the input field a frame to take the typed text before the button is
                // pressed.
                Frames(1);
                Overlay.textInputPopup.confirmButton!.OnClick.Invoke();
            }
            else if (Overlay.IsPopupOpened() && Shown(Overlay.popup))
            {
                Overlay.popup!.OnClickConfirm();
            }
            else if (i % 20 == 0)
            {
                SceneManager.FindFirst<UIDialogScene>()?.FastForward();
            }
            Frames(1);
        }
        Assert.True(ended, "the intro did not end after the name was given");
        Assert.Equal("Ada Vane", AccountManager.CurrentUser.Nickname);
    }

    protected override void DisposeTest()
    {
        // Applies to tests that called ExpectOnlyUnhandledRewards. An empty list passes, so the
        // message is allowed but not demanded.
        if (_checkErrors)
            Assert.All(Errors, e => Assert.Equal("Unhandled reward type", e));
        _server.Dispose();
        base.DisposeTest();
    }
}
