/*
 * Plays one guest's first visit from sign-in to the start of a battle, with the requests answered
 * by a game server running inside the test process. The constructor routes the client to that
 * server, and the single test then goes through login, attendance, a potion and the first stage in
 * that order. Each stage depends on what the server stored in the one before, so the steps cannot
 * be reordered. Waits are loops with a frame limit that end as soon as the result is there.
 */
using GameData;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>
/// The lobby against the real game server inside the process (its store in a temporary folder, its clock the
/// tests' clock): a guest signs in, the lobby opens through the day's attendance, a potion raises its wizard a level
/// on the character page, and the story page starts stage 101.
/// </summary>
public sealed class LobbyServerFlowTests : LobbyTest
{
    private readonly InProcessServer _server = new();

    /// <summary>
    /// Both values are set before any request is made: the functions decide who answers, and the
    /// device identifier gives the guest a fixed identity.
    /// </summary>
    public LobbyServerFlowTests()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = _server.Functions;
        DeviceInfo.UniqueIdentifier = "lobby-flow-device";
    }

    [Fact]
    public void AGuestReachesTheLobbyThroughAttendanceFeedsAPotionAndStartsTheFirstStage()
    {
        // Set by the login's callback, so it shows that the task ran to its successful end and was
        // not merely started.
        bool signedIn = false;
        Overlay.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => signedIn = true, null));
        Frames(5);
        Assert.True(signedIn, "the guest did not sign in to the server in the process");
        Assert.True(UIPPageAttendance.IsRewardAvailable, "a new guest has no attendance reward due");
        // Kept to compare with the balance after the claim; the test asks only for an increase,
        // not for a set amount.
        int coins = AccountManager.CurrentUser!.GetCurrency(Wallet.Types.CurrencyType.Coin);

        LobbyParts parts = OpenLobby(frames: 40);
        Assert.True(Shown(parts.Attendance), "the lobby did not open through the attendance page");
        Assert.False(parts.Hub.IsOpened, "the lobby went on before the attendance page closed");
        parts.Attendance.OnConfirm();
        // Popups and reward displays that follow the claim would hold the opening back, so each
        // round confirms what is shown before stepping. The limit of 600 frames turns a stuck
        // opening into a failed assertion.
        for (int i = 0; i < 600 && !parts.Hub.IsOpened; i++)
        {
            if (Shown(Overlay.popup))
                Overlay.popup!.OnClickConfirm();
            Ondravel.Game.Testing.RewardPlayer.ConfirmShown(Overlay);
            Frames(1);
        }
        Assert.True(parts.Hub.IsOpened, "the lobby never opened after the attendance claim");
        Assert.True(AccountManager.CurrentUser.GetCurrency(Wallet.Types.CurrencyType.Coin) > coins, "the day's coins did not reach the wallet");
        Assert.True(AccountManager.CurrentUser.Data!.Attendance.AvailableDay == 2, "the calendar did not move to day 2");
        Assert.False(UIPPageAttendance.IsRewardAvailable, "the collected day is still due");

        parts.BottomButtons.OpenOrTogglePanel(LobbyPanel.Character);
        Frames(30);
        UI_CharacterUpgradePanel characters = parts.Characters.Character;
        Account account = AccountManager.CurrentUser;
        int potions = account.GetCurrency(Wallet.Types.CurrencyType.ExpPotion);
        Assert.True(potions > 0, "a new guest has no potion to feed");
        Assert.Equal(FirstCharacter, characters.selected!.Data!.Id);
        // One potion is a level's worth at level 1: it is sent at once.
        characters.OnPointerDownUsePotion(null);
        // The potion control answers to a press and a release, so it is held for a single frame.
        Frames(1);
        characters.OnPointerUpUsePotion(null);
        for (int i = 0; i < 120 && account.GetCharacterData(FirstCharacter)!.Level < 2; i++)
        {
            if (Shown(Overlay.popup))
                Overlay.popup!.OnClickConfirm();
            Frames(1);
        }
        Assert.True(account.GetCharacterData(FirstCharacter)!.Level == 2, "the server did not raise the wizard with the potion");
        // The count must fall by exactly one, which shows that the short hold sent no second
        // potion.
        Assert.Equal(potions - 1, account.GetCurrency(Wallet.Types.CurrencyType.ExpPotion));
        Assert.Equal("2", characters.LevelText!.Text);

        parts.BottomButtons.OpenOrTogglePanel(LobbyPanel.Story);
        Frames(2);
        UIPPlateChapter first = parts.Story.Chapters[0];
        Assert.Equal("101", first.TargetStage!.Id);
        parts.Story.OnClickStartGame(first);
        // The battle scene is loaded some frames after the click; the loop stops once its name has
        // been recorded.
        for (int i = 0; i < 30 && !ScenesLoaded.Contains(UIPPageStory.BattleScene); i++)
            Frames(1);
        Assert.Contains(UIPPageStory.BattleScene, ScenesLoaded);
        Assert.Equal("101", StageManager.Instance.SelectedGameAreaID);
        // The battle has to receive the character selected in the lobby as well as the stage.
        Assert.Equal(FirstCharacter, Z_Database.Game_BattleClassID);
    }

    /// <summary>
    /// The server belongs to this test and is released before the base class takes down the rest.
    /// </summary>
    protected override void DisposeTest()
    {
        _server.Dispose();
        base.DisposeTest();
    }
}
