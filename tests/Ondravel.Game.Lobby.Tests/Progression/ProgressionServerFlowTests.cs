/*
 * Runs the ability, mastery and artifact screens against a game server in the same process, so
 * that a request, the server's bookkeeping and the client's updated account are checked together.
 * The constructor points the client at that server before any login. Each test signs in a guest,
 * may change the stored account through GiveOnServer, gets past the lobby's opening screens and
 * then buys through the page or popup. Replies arrive over several frames, so tests poll with an
 * upper limit and then assert.
 */
using GameData;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Lobby.Economy.Rewards;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression.Abilities;
using Ondravel.Game.Lobby.Progression.ArtifactPage;
using Ondravel.Game.Lobby.Progression.Mastery;
using Ondravel.Game.Lobby.Tests.Hub;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Lobby.Tests.Progression;

/// <summary>
/// The progression screens against the real game server inside the process: a new guest (500 coins, no mastery
/// points, no artifacts) upgrades its first magic once; what a case needs beyond that is given to the stored account
/// before the guest signs in again.
/// </summary>
public sealed class ProgressionServerFlowTests : LobbyTest
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each has its own
    /// server, which DisposeTest releases.
    /// </summary>
    private readonly InProcessServer _server = new();

    public ProgressionServerFlowTests()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = _server.Functions;
        // A fixed device id lets repeated guest logins within a test reach the same stored
        // account, which the new-login checks depend on.
        DeviceInfo.UniqueIdentifier = "progression-flow-device";
    }

    /// <summary>
    /// Login runs as a task on the overlay and reports success through the callback, so frames must
    /// pass before the flag is read. It may be called again to fetch the account anew from the
    /// server.
    /// </summary>
    private void SignInGuest()
    {
        bool signedIn = false;
        Overlay.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => signedIn = true, null));
        Frames(5);
        Assert.True(signedIn, "the guest did not sign in to the server in the process");
    }

    /// <summary>
    /// Needs a guest already signed in, because the stored account is found by the current user's
    /// Uid. The change is made on the server's side, and the new login brings it to the client.
    /// </summary>
    private void GiveOnServer(Action<User> change)
    {
        _server.Change(AccountManager.CurrentUser!.Data!.Uid, (account, _) => change(account.User));
        SignInGuest();
    }

    private static int Amount(Wallet.Types.CurrencyType type) => AccountManager.CurrentUser!.GetCurrency(type);

    /// <summary>
    /// Overwrites the entry of an existing currency and adds one only when it is missing, so that a
    /// type does not end up in the wallet twice. An account without a wallet gets one first.
    /// </summary>
    private static void SetAmount(User user, Wallet.Types.CurrencyType type, int amount)
    {
        user.Wallet ??= new Wallet();
        Wallet.Types.CurrencyPair? pair = user.Wallet.Currencies.FirstOrDefault(p => p.Type == type);
        if (pair is null)
            user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = type, Amount = amount });
        else
            pair.Amount = amount;
    }

    /// <summary>
    /// Runs up to 120 frames and confirms reward displays on the way, since an open one could hold
    /// up the awaited state. The condition is evaluated repeatedly and once more at the end, so it
    /// must have no side effects.
    /// </summary>
    private void Settle(Func<bool> done, string failure)
    {
        for (int i = 0; i < 120 && !done(); i++)
        {
            Ondravel.Game.Testing.RewardPlayer.ConfirmShown(Overlay);
            Frames(1);
        }
        Assert.True(done(), failure);
    }

    /// <summary>
    /// A new login may bring up attendance, popups and rewards before the hub opens. Attendance is
    /// confirmed once after 40 frames; the others are confirmed frame by frame, for 600 frames at
    /// most.
    /// </summary>
    private LobbyParts OpenLobbyPastAttendance()
    {
        LobbyParts parts = OpenLobby(frames: 40);
        if (Shown(parts.Attendance))
            parts.Attendance.OnConfirm();
        for (int i = 0; i < 600 && !parts.Hub.IsOpened; i++)
        {
            if (Shown(Overlay.popup))
                Overlay.popup!.OnClickConfirm();
            Ondravel.Game.Testing.RewardPlayer.ConfirmShown(Overlay);
            Frames(1);
        }
        Assert.True(parts.Hub.IsOpened, "the lobby never opened");
        return parts;
    }

    [Fact]
    public void AnAbilityUpgradeChangesTheWalletOnceAndTheGradeOnThePageAndThePopup()
    {
        SignInGuest();
        LobbyParts parts = OpenLobbyPastAttendance();
        parts.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        parts.Progression.MagicTab.IsOn = true;
        Frames(2);
        Account account = AccountManager.CurrentUser!;
        // Balance and price are read before the purchase, so the expected result follows from the
        // game's own data and not from a fixed number.
        int coins = account.GetCurrency(Wallet.Types.CurrencyType.Coin);
        int cost = AbilityManager.Instance.GetUpgradeInfo(1, 1)!.UpgradeCost;
        Assert.True(coins >= cost, "the guest cannot pay the first grade: " + coins);

        parts.Progression.Magic.Cells[0].OnClickInfo();
        UIPPopupAbilityDetail popup = parts.Progression.Magic.PopupDetail!;
        Assert.True(Shown(popup) && popup.UpgradeButton!.Interactable, "the first magic's popup offers no upgrade");
        popup.OnClickBuy();
        for (int i = 0; i < 60 && account.GetCurrency(Wallet.Types.CurrencyType.Coin) == coins; i++)
        {
            Ondravel.Game.Testing.RewardPlayer.ConfirmShown(Overlay);
            Frames(1);
        }
        // The loop stops at the first change of the balance. The extra frames let the page and
        // popup catch up, and a second deduction in that time would break the exact comparison
        // below.
        Frames(2);
        Assert.Equal(coins - cost, account.GetCurrency(Wallet.Types.CurrencyType.Coin));
        Assert.Equal(1, popup.Data!.Grade);
        Assert.True(parts.Progression.Magic.Cells[0].Stars[0]!.ActiveSelf, "the page did not show the new grade");
        Assert.False(Shown(Overlay.popup), "the upgrade ended on a failure popup");
    }

    [Fact]
    public void AMasteryAllocationSurvivesClosingThePageAndANewLogin()
    {
        // The save outlives the page on the application controller, which the game starts at boot.
        _ = ApplicationController.Instance;
        SignInGuest();
        // Three points cover two levels of node 1 at 1 each and leave 1, the figure expected on
        // the page, in the account and after the new login.
        GiveOnServer(user => SetAmount(user, Wallet.Types.CurrencyType.MasteryPoint, 3));
        LobbyParts parts = OpenLobbyPastAttendance();
        parts.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        Frames(2);
        UIPPageMastery page = parts.Progression.Mastery;
        UIMasteryCell first = page.Cells.Single(c => c.Id == 1);
        first.OnClickMastery();
        first.OnClickMastery();
        Assert.Equal(1, page.AvailablePoint);

        parts.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        // Waits on the account's data, not the page's, because the page already showed level 2
        // before anything was saved.
        Settle(() => AccountManager.CurrentUser!.Data!.Mastery.Any(m => m.Id == 1 && m.Level == 2), "closing the page did not save the allocation");
        Assert.False(Shown(Overlay.popup), "the save ended on a failure popup");
        Assert.Equal(1, Amount(Wallet.Types.CurrencyType.MasteryPoint));

        // Signing in again loads the account from the server, so the following checks concern what
        // was stored there and not what the client remembered.
        SignInGuest();
        Assert.Equal([(1, 2)], AccountManager.CurrentUser!.Data!.Mastery.Select(m => (m.Id, m.Level)));
        Assert.Equal(1, Amount(Wallet.Types.CurrencyType.MasteryPoint));
        // The lobby is opened anew, so the parts are fetched again and the page has to build its
        // levels from the fresh account.
        parts = OpenLobbyPastAttendance();
        parts.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        Frames(2);
        Assert.Equal(2, parts.Progression.Mastery.Cells.Single(c => c.Id == 1).Level);
        Assert.Equal(1, parts.Progression.Mastery.AvailablePoint);
        Assert.False(parts.Progression.Mastery.IsNeedSave, "the saved allocation reads as unsaved after a new login");
    }

    [Fact]
    public void AnArtifactUpgradeChangesTheWalletOnceAndShowsItsDisplay()
    {
        SignInGuest();
        GiveOnServer(user => user.Artifacts[1] = new ArtifactData { Grade = 1, Count = 1 });
        LobbyParts parts = OpenLobbyPastAttendance();
        parts.BottomButtons.OpenOrTogglePanel(LobbyPanel.Mastery);
        parts.Progression.ArtifactsTab.IsOn = true;
        Frames(2);
        int coins = Amount(Wallet.Types.CurrencyType.Coin);
        UIPPopupArtifactUpgrade popup = parts.Progression.Artifacts.UpgradePopup!;
        // The popup is opened directly with a context made from the account's own record, without
        // going through a cell of the page.
        popup.Show(new UIArtifactContext(1, AccountManager.CurrentUser!.Data!.Artifacts[1], equipped: false));
        Assert.True(popup.UpgradeButton!.Interactable, "the owned artifact with a shard and the coins offers no upgrade");

        UIRewardHandlerArtifactUpgrade display = ((UIRewardHandlerArtifactUpgrade?)Overlay.artifactUpgradeRewardHandler)!;
        popup.OnClickUpgrade();
        // Unlike Settle, this loop confirms nothing, because confirming would close the very
        // display it waits for.
        for (int i = 0; i < 60 && !display.Entity.ActiveSelf; i++)
            Frames(1);
        Assert.True(display.Entity.ActiveSelf, "the upgrade display never showed");
        Assert.Equal((1, 2), (display.prevContext!.Grade, display.nextContext!.Grade));
        // The step from grade 1 to 2 costs 200 coins, counted from the balance read just before
        // the popup opened.
        Assert.Equal(coins - 200, Amount(Wallet.Types.CurrencyType.Coin));
        Assert.Equal(2, AccountManager.CurrentUser!.Data!.Artifacts[1].Grade);

        // Closing the display must not charge again, so the balance is compared once more after
        // ten further frames.
        Settle(() => !display.Entity.ActiveSelf, "the upgrade display did not close");
        Frames(10);
        Assert.Equal(coins - 200, Amount(Wallet.Types.CurrencyType.Coin));
        Assert.False(Shown(Overlay.popup), "the upgrade ended on a failure popup");
    }

    /// <summary>
    /// The server is released before the base class tears down the rest of the test.
    /// </summary>
    protected override void DisposeTest()
    {
        _server.Dispose();
        base.DisposeTest();
    }
}
