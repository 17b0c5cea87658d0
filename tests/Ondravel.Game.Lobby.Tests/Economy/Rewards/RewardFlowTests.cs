using GameData;
using Ondravel.Engine;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Economy;
using Ondravel.Game.Lobby.Economy.Rewards;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>
/// The reward displays fed by the real game server inside the process: a cleared run's report brings an artifact
/// box (the journal of ten artifacts), experience and gold, and the overlay plays every display in its order, each
/// only after the previous one closed, before the lobby opens on the server's wallet.
/// </summary>
public sealed class RewardFlowTests : RewardTest
{
    private readonly InProcessServer _server = new();

    public RewardFlowTests()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = _server.Functions;
        Ondravel.Engine.Device.DeviceInfo.UniqueIdentifier = "reward-flow-device";
    }

    [Fact]
    public void AClearedRunsResultsPlayEveryDisplayInOrderThenTheLobbyShowsTheServersWallet()
    {
        SignInGuest();
        User user = AccountManager.CurrentUser!.Data!;
        C_Battle_Manager battle = EnterAndOpenRun(user, "101");
        Z_Database.Game_DeathTime = 181f;
        // The server measures a report against the real time since the run began: ten artifacts take nine boxes of
        // stage 101 (one every 45 s) besides the start's offer, so the run had the 7.5 min they need.
        var clock = (Ondravel.Engine.Device.ManualWallClock)Ondravel.Engine.Device.WallClock.Current;
        clock.UtcNow += TimeSpan.FromSeconds(450);
        // Ten artifacts met in this run clear the journal whose reward is a box.
        for (int i = 0; i < 10; i++)
            Z_Database.Analytics_ArtifactGain.Add(1 + i % 3);
        battle.End_Battle();
        UIPPageMissionCleared page = SceneManager.FindFirst<UIPPageMissionCleared>()!;
        StepUntil(() => page.lastResponse is not null, 120, "the run report never came back");
        Assert.True(page.lastResponse!.Success, "the server refused the run report: " + page.lastResponse.Message);
        Assert.Contains(5, page.lastResponse.NewClearedJournalIds);
        Assert.NotEmpty(((UIExpRewardHandler?)Overlay.expRewardHandler)!.PendingRewards);
        // The run's rewards wait with the page, which queues them as credited when it is left.
        Assert.NotEmpty(page.RunRewards);
        Assert.Empty(((UIRewardHandlerNew?)Overlay.rewardHandler)!.PendingRewards);
        Assert.False(((UIRewardHandlerNew?)Overlay.rewardHandler)!.Entity.ActiveSelf, "the rewards showed before the player left the results");

        // A run report opens its boxes into plain rewards, so the box and the upgrade come from answers that queued
        // them earlier without showing them: a box pack, and an upgrade the artifact page finished.
        var box = new RewardPack { Tag = RewardPack.Types.Tag.ArtifactBox };
        box.Rewards.Add(Of(RewardType.Enumeration.Artifactbox, "BOX_1"));
        box.Rewards.Add(Currency("COIN", 90));
        box.Rewards.Add(Artifact(2, 1));
        ServerExtension.HandleReward(new Google.Protobuf.Collections.RepeatedField<RewardPack> { box }, false);
        Overlay.SetArtifactUpgradePrev(new UIArtifactContext(1, 1, 2, enabled: true, equipped: false, locked: false));
        Overlay.SetArtifactUpgradeNext(new UIArtifactContext(1, 2, 0, enabled: true, equipped: false, locked: false));

        page.OnClickNextScene();
        var order = new List<string>();
        for (int i = 0; i < 4000 && !ScenesLoaded.Contains(LobbyScene.Name); i++)
        {
            string? shown = ShownDisplay();
            if (shown is not null && (order.Count == 0 || order[^1] != shown))
            {
                Assert.True(OnlyOneDisplayShows(), "two reward displays were on screen at once");
                order.Add(shown);
            }
            if (i % 3 == 0)
                RewardPlayer.ConfirmShown(Overlay);
            Frames(1);
        }
        Assert.Equal(["box", "upgrade", "exp", "rewards"], order);
        Assert.Contains(LobbyScene.Name, ScenesLoaded);
        Frames(3);

        Wallet wallet = page.lastResponse.Wallet;
        int coins = wallet.Currencies.First(c => c.Type == Wallet.Types.CurrencyType.Coin).Amount;
        UITopInfoPanel? bar = UITopInfoPanel.PickInstance;
        Assert.NotNull(bar);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.ingameCurrency!.Text);
        Assert.Equal(AccountManager.CurrentUser!.GetCurrency(Wallet.Types.CurrencyType.Cash).ToString(System.Globalization.CultureInfo.InvariantCulture),
            bar.creditCurrency!.Text);
    }

    [Fact]
    public void ARunGivenUpAtOnceShowsTheResultsWithNothingEarnedAndGoesOnToTheLobby()
    {
        SignInGuest();
        User user = AccountManager.CurrentUser!.Data!;
        Wallet before = user.Wallet.Clone();
        C_Battle_Manager battle = EnterAndOpenRun(user, "101");
        // Given up two seconds in, with a kill and a coin picked up.
        Z_Database.Game_DeathTime = 2f;
        battle.AddGame_DeathMonsterNum(11, 1);
        battle.Reward_ItemCellPoint = 7;
        var clock = (Ondravel.Engine.Device.ManualWallClock)Ondravel.Engine.Device.WallClock.Current;
        clock.UtcNow += TimeSpan.FromSeconds(2);
        battle.End_Battle();
        UIPPageMissionCleared page = SceneManager.FindFirst<UIPPageMissionCleared>()!;
        StepUntil(() => page.lastResponse is not null, 120, "the run report never came back");

        Assert.True(page.lastResponse!.Success, "a run given up at once was refused: " + page.lastResponse.Message);
        Assert.Empty(page.lastResponse.Rewards);
        Assert.Equal(before, page.lastResponse.Wallet);
        StepUntil(() => page.IsShown, 120, "the results page never showed");
        page.OnClickNextScene();
        for (int i = 0; i < 2000 && !ScenesLoaded.Contains(LobbyScene.Name); i++)
        {
            RewardPlayer.ConfirmShown(Overlay);
            Frames(1);
        }
        Assert.Contains(LobbyScene.Name, ScenesLoaded);
        Assert.Equal(before, AccountManager.CurrentUser!.Data!.Wallet);
    }

    [Fact]
    public void TwoBoxPacksBeforeTheDisplaysRunShowOnlyTheLaterBox()
    {
        SignInGuest();
        var first = new RewardPack { Tag = RewardPack.Types.Tag.ArtifactBox };
        first.Rewards.Add(Of(RewardType.Enumeration.Artifactbox, "BOX_1"));
        first.Rewards.Add(Currency("COIN", 80));
        var later = new RewardPack { Tag = RewardPack.Types.Tag.ArtifactBox };
        later.Rewards.Add(Of(RewardType.Enumeration.Artifactbox, "BOX_2"));
        later.Rewards.Add(Currency("COIN", 200));
        later.Rewards.Add(Artifact(4, 1));
        ServerExtension.HandleReward(new Google.Protobuf.Collections.RepeatedField<RewardPack> { first }, false);
        ServerExtension.HandleReward(new Google.Protobuf.Collections.RepeatedField<RewardPack> { later }, false);
        Assert.Equal("BOX_2", ((UIRewardHandlerArtifactBox?)Overlay.artifactBoxRewardHandler)!.BoxId);
        Assert.Equal(2, ((UIRewardHandlerArtifactBox?)Overlay.artifactBoxRewardHandler)!.Rewards.Count);
    }

    protected override void DisposeTest()
    {
        _server.Dispose();
        base.DisposeTest();
    }

    private void SignInGuest()
    {
        bool signedIn = false;
        Overlay.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => signedIn = true, null));
        Frames(5);
        Assert.True(signedIn, "the guest did not sign in to the server in the process");
    }

    // The server lets the user's run of the stage start, and the battle opens on it.
    private C_Battle_Manager EnterAndOpenRun(User user, string stageId)
    {
        bool entered = false;
        Overlay.StartTask(global::Ondravel.Game.Core.Client.Server.Call<EnterPlayResponse>(
            new EnterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = stageId, CharacterId = FirstCharacter }, _ => entered = true, null, true));
        Frames(3);
        Assert.True(entered, "the server did not let the run start");

        C_Battle_Manager battle = OpenBattle(stageId);
        Frames(2);
        return battle;
    }

    private static string? ShownDisplay()
    {
        StaticCanvas overlay = Overlay;
        if (((UIRewardHandlerArtifactBox?)overlay.artifactBoxRewardHandler)!.Entity.ActiveSelf)
            return "box";
        if (((UIRewardHandlerArtifactUpgrade?)overlay.artifactUpgradeRewardHandler)!.Entity.ActiveSelf)
            return "upgrade";
        if (((UIExpRewardHandler?)overlay.expRewardHandler)!.Entity.ActiveSelf)
            return "exp";
        if (((UIRewardHandlerNew?)overlay.rewardHandler)!.Entity.ActiveSelf)
            return "rewards";
        return null;
    }

    private static bool OnlyOneDisplayShows()
    {
        StaticCanvas overlay = Overlay;
        int shown = (((UIRewardHandlerArtifactBox?)overlay.artifactBoxRewardHandler)!.Entity.ActiveSelf ? 1 : 0) + (((UIRewardHandlerArtifactUpgrade?)overlay.artifactUpgradeRewardHandler)!.Entity.ActiveSelf ? 1 : 0)
            + (((UIExpRewardHandler?)overlay.expRewardHandler)!.Entity.ActiveSelf ? 1 : 0) + (((UIRewardHandlerNew?)overlay.rewardHandler)!.Entity.ActiveSelf ? 1 : 0);
        return shown <= 1;
    }
}
