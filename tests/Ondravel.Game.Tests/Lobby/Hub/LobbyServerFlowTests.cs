using GameData;
using Ondravel.Backend;
using Ondravel.Backend.Hosting;
using Ondravel.Engine.Device;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Tests.Lobby.Hub;

/// <summary>
/// The lobby against the real game server inside the process (its store in a temporary folder, its clock the
/// tests' clock): a guest signs in, the lobby opens through the day's attendance, a potion raises its wizard a level
/// on the character page, and the story page starts stage 101.
/// </summary>
public sealed class LobbyServerFlowTests : LobbyTest
{
    private readonly string _serverFolder = Path.Combine(Path.GetTempPath(), "ondravel-lobby-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer _server;
    private readonly InProcessFunctions _worker;

    public LobbyServerFlowTests()
    {
        // The server seals nothing of its own: it reads the shipped tables with the shipped key.
        string testShipped = AppPaths.ShippedDataFolder;
        AppPaths.ShippedDataFolder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        TWPB.ResetKeyCache();
        try
        {
            _server = GameServer.Open(_serverFolder, clock: new TestClock());
        }
        finally
        {
            AppPaths.ShippedDataFolder = testShipped;
            TWPB.ResetKeyCache();
        }
        _worker = new InProcessFunctions(_server);
        global::Server.Functions = new AnsweredAtOnce(_worker);
        DeviceInfo.UniqueIdentifier = "lobby-flow-device";
    }

    [Fact]
    public void AGuestReachesTheLobbyThroughAttendanceFeedsAPotionAndStartsTheFirstStage()
    {
        bool signedIn = false;
        Overlay.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => signedIn = true, null));
        Frames(5);
        Assert.True(signedIn, "the guest did not sign in to the server in the process");
        Assert.True(UIPPageAttendance.IsRewardAvailable, "a new guest has no attendance reward due");
        int coins = AccountManager.CurrentUser!.GetCurrency(Wallet.Types.CurrencyType.Coin);

        LobbyParts parts = OpenLobby(frames: 40);
        Assert.True(Shown(parts.Attendance), "the lobby did not open through the attendance page");
        Assert.False(parts.Hub.IsOpened, "the lobby went on before the attendance page closed");
        parts.Attendance.OnConfirm();
        for (int i = 0; i < 600 && !parts.Hub.IsOpened; i++)
        {
            if (Shown(Overlay.popup))
                Overlay.popup!.OnClickConfirm();
            Frames(1);
        }
        Assert.True(parts.Hub.IsOpened, "the lobby never opened after the attendance claim");
        Assert.True(AccountManager.CurrentUser.GetCurrency(Wallet.Types.CurrencyType.Coin) > coins, "the day's coins did not reach the wallet");
        Assert.True(AccountManager.CurrentUser.Data!.Attendance.AvailableDay == 2, "the calendar did not move to day 2");
        Assert.False(UIPPageAttendance.IsRewardAvailable, "the collected day is still due");

        parts.BottomButtons.OpenOrTogglePanel(LobbyScene.CharacterPanel);
        Frames(30);
        UI_CharacterUpgradePanel characters = parts.Characters.Character;
        Account account = AccountManager.CurrentUser;
        int potions = account.GetCurrency(Wallet.Types.CurrencyType.ExpPotion);
        Assert.True(potions > 0, "a new guest has no potion to feed");
        Assert.Equal(FirstCharacter, characters.selected!.Data!.Id);
        // One potion is a level's worth at level 1: it is sent at once.
        characters.OnPointerDownUsePotion(null);
        Frames(1);
        characters.OnPointerUpUsePotion(null);
        for (int i = 0; i < 120 && account.GetCharacterData(FirstCharacter)!.Level < 2; i++)
        {
            if (Shown(Overlay.popup))
                Overlay.popup!.OnClickConfirm();
            Frames(1);
        }
        Assert.True(account.GetCharacterData(FirstCharacter)!.Level == 2, "the server did not raise the wizard with the potion");
        Assert.Equal(potions - 1, account.GetCurrency(Wallet.Types.CurrencyType.ExpPotion));
        Assert.Equal("2", characters.LevelText!.Text);

        parts.BottomButtons.OpenOrTogglePanel(LobbyScene.StoryPanel);
        Frames(2);
        UIPPlateChapter first = parts.Story.Chapters[0];
        Assert.Equal("101", first.TargetStage!.Id);
        parts.Story.OnClickStartGame(first);
        for (int i = 0; i < 30 && !ScenesLoaded.Contains(UIPPageStory.BattleScene); i++)
            Frames(1);
        Assert.Contains(UIPPageStory.BattleScene, ScenesLoaded);
        Assert.Equal("101", StageManager.Instance.SelectedGameAreaID);
        Assert.Equal(FirstCharacter, Z_Database.Game_BattleClassID);
    }

    protected override void DisposeTest()
    {
        _worker.Dispose();
        _server.Dispose();
        base.DisposeTest();
        try
        {
            Directory.Delete(_serverFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The server's clock is the tests' wall clock, so attendance times agree on both sides.
    private sealed class TestClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(WallClock.UtcNow);
    }

    // Each call is answered before it returns, so the game takes the answer on its next frame.
    private sealed class AnsweredAtOnce(ICloudFunctions inner) : ICloudFunctions
    {
        public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default)
        {
            Task<string> call = inner.CallAsync(name, base64Argument, cancellationToken);
            try
            {
                call.Wait(TimeSpan.FromSeconds(10));
            }
            catch (AggregateException)
            {
                // The failure stays on the task for the game to read.
            }
            return call;
        }
    }
}
