using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Testing.Fixtures;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>
/// Stage 101 against the real game server inside the process, read the way a player reads it: the results of a
/// given-up run against the pause page, the clock against the results at the goal, and the reward popups against
/// the wallet after the multiplier.
/// </summary>
public sealed class RunResultsFlowTests : InRunPageTest
{
    private readonly InProcessServer _server = new();
    private readonly List<Reward> _popups = new();

    public RunResultsFlowTests()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = _server.Functions;
        DeviceInfo.UniqueIdentifier = "results-flow-device";
        SceneManager.Register(UIPPageMissionCleared.LobbyScene, _ => new Entity("LobbyStandIn"));
    }

    private void SignInAndEnter()
    {
        bool signedIn = false;
        ApplicationController.RunTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => signedIn = true, null));
        Host.Step();
        Host.Step();
        Assert.True(signedIn, "the guest did not sign in to the server in the process");
        User user = AccountManager.CurrentUser!.Data!;
        bool entered = false;
        ApplicationController.RunTask(global::Ondravel.Game.Core.Client.Server.Call<EnterPlayResponse>(
            new EnterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = FirstCharacter },
            response => entered = response.Success, null, offUiDim: true));
        Host.Step();
        Host.Step();
        Assert.True(entered, "the server did not open the run");
        StartRun();
        ClientOverlay.AppendRewards = rewards => _popups.AddRange(rewards);
    }

    /// <summary>Seconds of a clock text, "mm:ss" or "hh:mm:ss".</summary>
    private static int Seconds(string clock) =>
        clock.Split(':').Aggregate(0, (total, part) => total * 60 + int.Parse(part, CultureInfo.InvariantCulture));

    [Fact]
    public void AGivenUpRunsResultsShowWhatThePausePageShowed()
    {
        SignInAndEnter();
        Host.RunSeconds(75);
        // The player's 75 s pass on the wall clock too: the server pays a run only for the real time it had.
        ((ManualWallClock)WallClock.Current).Advance(TimeSpan.FromSeconds(75));
        Manager.Button_StopGamePlay();
        UIPPagePaused pause = Manager.Obj_CanvasStop!;
        string kills = pause.KillCountText!.Text;
        int seconds = Seconds(pause.SurvivedTimeText!.Text);
        Assert.True(int.Parse(kills, CultureInfo.InvariantCulture) > 0, "the run killed nothing in 75 s");

        Manager.StopGiveUp();
        RunUntil(() => Results.IsShown, 600, "the given-up run never showed its results");
        // Whatever holds the field frozen behind the page once the run is over must not stop the figures half way.
        Time.TimeScale = 0f;
        Host.RunSeconds(4);

        Assert.Equal("Mission failed", Results.MissionText!.Text);
        Assert.Equal(kills, Results.ResultKillCount!.Text!.Text);
        Assert.Equal(seconds, Seconds(Results.ResultSurvivedTime!.Text!.Text));
        Assert.True(Results.ResultPointCount!.IsCompleted && Results.ResultExpPoint!.IsCompleted, "the gains stopped counting half way");
    }

    [Fact]
    public void AGivenUpRunsResultsShowExactlyWhatTheServerGrantedIt()
    {
        SignInAndEnter();
        int characterExp = AccountManager.CurrentUser!.Data!.Characters.Single(c => c.Id == FirstCharacter).Exp;
        (int coins, int gems, int potions) = (Currency(CurrencyType.Coin), Currency(CurrencyType.Cash), Currency(CurrencyType.ExpPotion));
        Manager.Reward_ItemCellPoint = 15;
        Manager.Reward_ItemGemPoint = 2;
        Manager.Reward_ItemExpPotionPoint = 1;
        Host.RunSeconds(5);
        // A whole minute and a little more played (level-up pages hold the clock, so it is set, as the wall clock is).
        Z_Database.Game_DeathTime = 65.5f;
        ((ManualWallClock)WallClock.Current).Advance(TimeSpan.FromSeconds(75));

        Manager.Button_StopGamePlay();
        Manager.StopGiveUp();
        RunUntil(() => Results.IsShown, 600, "the given-up run never showed its results");
        Host.RunSeconds(4);

        SaveAfterPlayResponse granted = Results.lastResponse!;
        int Granted(string key) => granted.Rewards.Where(r => r.RewardType == RewardType.Enumeration.Currency && r.RewardParameter1 == key)
            .Sum(r => (int)r.RewardParameter2);
        // What the question promises: the pickups and a whole minute's experience.
        Assert.Equal([15, 2, 1], new[] { Granted("COIN"), Granted("CASH"), Granted("EXP_POTION") });
        Assert.True(granted.NewCharacter.Exp > characterExp, "the server granted no experience for a whole minute played");
        Assert.Equal("+" + (Currency(CurrencyType.Coin) - coins), Results.ResultPointCount!.Text!.Text);
        Assert.Equal("+" + (Currency(CurrencyType.Cash) - gems), Results.ResultGem!.Text!.Text);
        Assert.Equal("+" + (Currency(CurrencyType.ExpPotion) - potions), Results.ResultPotion!.Text!.Text);
        Assert.Equal("+" + (granted.NewCharacter.Exp - characterExp), Results.ResultExpPoint!.Text!.Text);
        Assert.Equal("+" + Granted("COIN"), Results.ResultPointCount.Text.Text);
    }

    [Fact]
    public void TheClockStopsOnTheSecondTheResultsShow()
    {
        SignInAndEnter();
        // The play clock's beat falls at a fraction past each second: the goal is reached between two beats.
        Z_Database.Game_DeathTime = 178.3f;
        ((ManualWallClock)WallClock.Current).Advance(TimeSpan.FromMinutes(4));
        RunUntil(() => Results.IsShown, 600, "the run never reached its goal");
        Host.RunSeconds(3);

        Assert.Equal("03:00", Manager.IngameHUDTop!.PlayTime!.Text);
        Assert.Equal("00:03:00", Results.ResultSurvivedTime!.Text!.Text);
    }

    [Fact]
    public void AfterTheDoubledRewardThePopupsShowWhatTheWalletGained()
    {
        SignInAndEnter();
        _ = ApplicationController.Instance;
        int coinsBefore = Currency(CurrencyType.Coin);
        Manager.Reward_ItemCellPoint = 15;
        Z_Database.Game_DeathTime = 179.5f;
        ((ManualWallClock)WallClock.Current).Advance(TimeSpan.FromMinutes(4));
        RunUntil(() => Results.IsShown, 600, "the run never ended on the results page");
        Assert.Equal(2, Results.rewardMultiplier);

        Results.SendMultiplyReward();
        Host.Step();
        Host.Step();
        Assert.True(Results.IsMultiplierGranted, "the server did not grant the offered multiplier");
        Host.RunSeconds(3);
        Results.OnClickNextScene();
        Host.Step();

        int gained = Currency(CurrencyType.Coin) - coinsBefore;
        Assert.Equal(2 * (300 + 15), gained);
        Assert.Equal("+" + gained, Results.ResultPointCount!.Text!.Text);
        Assert.Equal(gained, _popups.Where(r => r.RewardType == RewardType.Enumeration.Currency && r.RewardParameter1 == "COIN")
            .Sum(r => (int)r.RewardParameter2));
        // The x2 mark is on the coins, whose figure doubled; no potion was gained, so that row keeps none.
        Assert.True(Results.BubbleGold!.ActiveSelf, "the doubled coins carry no mark");
        Assert.False(Results.BubblePotion!.ActiveSelf, "a mark sits on potions the multiplier did not change");
    }

    protected override void DisposeTest()
    {
        _server.Dispose();
        base.DisposeTest();
    }
}
