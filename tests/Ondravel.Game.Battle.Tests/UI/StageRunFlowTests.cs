using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Testing.Fixtures;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>
/// Stage 101 played headless against the real game server inside the process: a guest signs in and enters the
/// stage, the run reaches a level-up and takes a card, survives to its goal and ends on the results page, whose
/// report the server credits once, also when it is sent again after a lost answer.
/// </summary>
public sealed class StageRunFlowTests : InRunPageTest
{
    private readonly InProcessServer _server = new();

    public StageRunFlowTests()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = _server.Functions;
        DeviceInfo.UniqueIdentifier = "page-flow-device";
        SceneManager.Register(UIPPageMissionCleared.LobbyScene, _ => new Entity("LobbyStandIn"));
    }

    [Fact]
    public void StageOneHundredOneLevelsUpTakesACardAndEndsOnTheResultsCreditedOnce()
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
        Loop.ManaGain((int)MathF.Ceiling(Manager.AllyUnitGlobal_ManaCost));
        Assert.True(AbilityPage.IsOpen, "a full mana bar opened no level-up page");
        Assert.Equal(0f, Time.TimeScale);
        int card = AbilityPage.Plates[0].ApplyAbilityID;
        int level = Manager.AllyUnitGlobal_Level;
        AbilityPage.Plates[0].Button_SelectAbility();
        Assert.False(AbilityPage.IsOpen, "taking a card left the page open");
        Assert.Contains(card, V_Ability_Manager.List_AllyAbilityLearn);
        Assert.Equal(level + 1, Manager.AllyUnitGlobal_Level);

        int coinsBefore = Currency(CurrencyType.Coin);
        Manager.Reward_ItemCellPoint = 80;
        Z_Database.Game_DeathTime = 179.5f;
        // The server checks the report against the time the run was open on its own clock.
        ((ManualWallClock)WallClock.Current).Advance(TimeSpan.FromMinutes(4));
        RunUntil(() => Results.IsShown, 600, "the run never ended on the results page");
        int credited = Currency(CurrencyType.Coin) - coinsBefore;

        Assert.True(credited > 0, "the run's coins were not credited");
        Assert.Equal("Stage cleared!", Results.MissionText!.Text);
        Assert.True(StageManager.Instance.IsStageCleared("101"), "the account does not hold the cleared stage");

        Results.SendRequest();
        Host.Step();
        Host.Step();
        Assert.Equal(2, Results.RequestsSent);
        Assert.True(Currency(CurrencyType.Coin) - coinsBefore == credited, "the report sent again was credited a second time");
    }

    protected override void DisposeTest()
    {
        _server.Dispose();
        base.DisposeTest();
    }
}
