/*
 * Signs a guest in to an in-process server, opens the lobby and buys one grade of the first magic,
 * then compares the wallet, the popup and the page with their state before the purchase. The order
 * matters: the constructor installs the server's functions before the login uses them, and the
 * lobby opens for the account that the login set. Server answers arrive while frames run, so each
 * step waits a limited number of frames and then asserts.
 */
using GameData;
using Ondravel.Engine.Device;
using Ondravel.Game.Tests.Fixtures;
using Ondravel.Game.Tests.Lobby.Hub;

namespace Ondravel.Game.Tests.Lobby.Progression;

/// <summary>
/// The progression screens against the real game server inside the process: a new guest (500 coins, no mastery
/// points, no artifacts) upgrades its first magic once.
/// </summary>
public sealed class ProgressionServerFlowTests : LobbyTest
{
    private readonly InProcessServer _server = new();

    public ProgressionServerFlowTests()
    {
        global::Server.Functions = _server.Functions;
        DeviceInfo.UniqueIdentifier = "progression-flow-device";
    }

    private void SignInGuest()
    {
        bool signedIn = false;
        Overlay.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => signedIn = true, null));
        Frames(5);
        Assert.True(signedIn, "the guest did not sign in to the server in the process");
    }

    private LobbyParts OpenLobbyPastAttendance()
    {
        LobbyParts parts = OpenLobby(frames: 40);
        if (Shown(parts.Attendance))
            parts.Attendance.OnConfirm();
        // Runs up to 600 frames until the hub opens, confirming popups and shown rewards on the
        // way as a player would. The assertion after the loop turns a timeout into a failure.
        for (int i = 0; i < 600 && !parts.Hub.IsOpened; i++)
        {
            if (Shown(Overlay.popup))
                Overlay.popup!.OnClickConfirm();
            Support.RewardPlayer.ConfirmShown(Overlay);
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
        parts.BottomButtons.OpenOrTogglePanel(LobbyScene.MasteryPanel);
        parts.Progression.MagicTab.IsOn = true;
        Frames(2);
        Account account = AccountManager.CurrentUser!;
        int coins = account.GetCurrency(Wallet.Types.CurrencyType.Coin);
        // Coins and cost are read before the click, because the final check compares the wallet
        // with their difference.
        int cost = AbilityManager.Instance.GetUpgradeInfo(1, 1)!.UpgradeCost;
        Assert.True(coins >= cost, "the guest cannot pay the first grade: " + coins);

        parts.Progression.Magic.Cells[0].OnClickInfo();
        UIPPopupAbilityDetail popup = parts.Progression.Magic.PopupDetail!;
        Assert.True(Shown(popup) && popup.UpgradeButton!.Interactable, "the first magic's popup offers no upgrade");
        popup.OnClickBuy();
        // Any change in the coin count ends the wait, and so do 60 frames without one. The exact
        // amount is checked only afterwards, so a wrong charge fails there.
        for (int i = 0; i < 60 && account.GetCurrency(Wallet.Types.CurrencyType.Coin) == coins; i++)
        {
            Support.RewardPlayer.ConfirmShown(Overlay);
            Frames(1);
        }
        // Two more frames let the popup and page catch up, and would also reveal a second charge
        // arriving right after the first.
        Frames(2);
        Assert.Equal(coins - cost, account.GetCurrency(Wallet.Types.CurrencyType.Coin));
        Assert.Equal(1, popup.Data!.Grade);
        Assert.True(parts.Progression.Magic.Cells[0].Stars[0]!.ActiveSelf, "the page did not show the new grade");
        Assert.False(Shown(Overlay.popup), "the upgrade ended on a failure popup");
    }

    protected override void DisposeTest()
    {
        _server.Dispose();
        base.DisposeTest();
    }
}
