/*
 * Tests the page that ends a run: it reports the run to the server, shows what was gained, offers
 * a reward multiplier and leaves for the lobby. PlaySmallRun writes a known run into the static
 * run state, and Prepare sends the report and keeps the page hidden until an answer comes. Answer
 * then completes the waiting call with new account totals, after which the page can show its
 * figures and take presses. Tests that need a special account or special constants set them before
 * the run starts.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Services.Functions;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>The results page: the report it builds, its retry after a lost answer, the multiplier offer, and leaving.</summary>
public sealed class ResultsPageTests : InRunPageTest
{
    /// <summary>
    /// Gets one entry per lobby load, so its length shows how often the page left.
    /// </summary>
    private readonly List<string> _lobbyLoads = new();

    /// <summary>
    /// The lobby scene is replaced by a callback that only records the load, so leaving the page
    /// builds no lobby.
    /// </summary>
    public ResultsPageTests()
    {
        SceneManager.Register(UIPPageMissionCleared.LobbyScene, _ => _lobbyLoads.Add("NewUI"));
    }

    /// <summary>A small run: two minutes and more, kills of two enemies, one artifact in slot 1, three pickups.</summary>
    private void PlaySmallRun()
    {
        // The run is started first and its figures written over it, so that they are the ones
        // standing when the report is built.
        StartRun();
        // The report carries whole seconds, cut and not rounded: 125.7 becomes 125.
        Z_Database.Game_DeathTime = 125.7f;
        Z_Database.Game_DeathMonsterNum = 33;
        Z_Database.Game_UnitEnemyKillCount.Clear();
        Z_Database.Game_UnitEnemyKillCount[3] = 20;
        Z_Database.Game_UnitEnemyKillCount[1] = 13;
        // An enemy with no kills must be left out of the report, which lists only 3 and 1.
        Z_Database.Game_UnitEnemyKillCount[2] = 0;
        Z_Database.ArtifactEquipIds[0] = 4;
        Z_Database.Analytics_ArtifactGain.Add(4);
        Z_Database.Analytics_ItemGainAll.AddRange([1, 4, 1]);
        Z_Database.Game_ItemCellPoint = 90;
        V_Ability_Manager.List_AllyAbilityLearn.Clear();
        // Ability 1 appears twice, which makes it level 2. Of the entries 1, 16 and 1, one is the
        // starting ability, so the report counts 3 - 1 = 2 as earned.
        V_Ability_Manager.List_AllyAbilityLearn.AddRange([1, 16, 1, 46]);
        V_Ability_Manager.InitialAbilityLearnedCount = 1;
    }

    /// <summary>
    /// Answers the latest call, so Prepare and a frame must have come first. The response holds
    /// totals and not gains: the page has to work out "+120" coins from the wallet it had before.
    /// The wallet is a copy, so raising its amounts here does not touch the account early.
    /// </summary>
    private void Answer(int coinsGained, int playCount, int gems = 0)
    {
        Wallet wallet = WalletNow();
        foreach (Wallet.Types.CurrencyPair pair in wallet.Currencies)
        {
            if (pair.Type == CurrencyType.Coin)
                pair.Amount += coinsGained;
            if (pair.Type == CurrencyType.Cash)
                pair.Amount += gems;
        }
        var response = new SaveAfterPlayResponse
        {
            Success = true, Wallet = wallet, PlayCount = playCount,
            NewCharacter = new CharacterData { Id = FirstCharacter, Level = 2, Exp = 90 },
            NewStage = new UserStageData { Cleared = false, KillCount = 33, PlayTime = 125 },
        };
        Functions.Last.Reply.SetResult(Reply(response));
        Host.Step();
        Host.Step();
    }

    [Fact]
    public void TheReportCarriesTheRunAsItEnded()
    {
        PlaySmallRun();
        // Built directly from the run state, without opening the page or calling the server.
        SaveAfterPlayRequest report = UIPPageMissionCleared.BuildRequest("101", Manager);

        Assert.Equal("page-test", report.Uid);
        Assert.Equal(7, report.Uxt);
        Assert.Equal("101", report.StageId);
        Assert.Equal(125, report.PlayTime);
        Assert.Equal(33, report.KillCount);
        Assert.Equal([(3, 20), (1, 13)], report.KillCountAll.Select(k => (k.Id, k.Count)));
        // All six slots are sent, with 0 for an empty one. The list below it counts artifacts
        // gained, and the item list groups pickups by id: 1, 4, 1 becomes two of item 1 and one of
        // item 4.
        Assert.Equal([4, 0, 0, 0, 0, 0], report.EquippedArtifacts);
        Assert.Equal([(4, 1)], report.EquippedArtifactsAll.Select(a => (a.Id, a.Count)));
        Assert.Equal(3, report.EarnedItemCount);
        Assert.Equal([(1, 2), (4, 1)], report.EarnedItemAll.Select(i => (i.Id, i.Count)));
        // The obelisk 46 is not a lobby spell, skill or unique; the starting Fireball is listed but not counted.
        Assert.Equal([(1, 2), (16, 1)], report.EarnedAbility.Select(a => (a.Id, a.Count)));
        Assert.Equal(2, report.EarnedAbilityCount);
        Assert.Equal(90, report.ItemGoldPoint);
    }

    [Fact]
    public void TheRunsListsShowItsAbilitiesAndTheSlotsThePageKeptWhenItOpened()
    {
        PlaySmallRun();
        Results.Prepare("101", Manager);
        Host.Step();
        UIBookPanel abilities = Results.CurrentAbilities!;
        UIBookPanel artifacts = Results.CurrentArtifacts!;
        Assert.Equal([1, 16], abilities.Items.Take(2).Select(i => ((AbilityInGameGeneral)i.Source!.Raw).AbilityId));
        Assert.StartsWith("Lv.2 ", abilities.Items[0].Source!.Name, StringComparison.Ordinal);

        // The run's own slots may be cleared for the next run; the page's list keeps the ended run's artifacts.
        Array.Clear(Z_Database.ArtifactEquipIds);
        // Switching the list off and on makes it fill again. It must still show artifact 4,
        // although the run's slots are now all 0.
        artifacts.Entity.SetActive(false);
        artifacts.Entity.SetActive(true);
        Assert.Equal([4], artifacts.Items.Select(i => ((ArtifactGeneral)i.Source!.Raw).ArtifactId));
    }

    [Fact]
    public void ALostAnswerOffersARetryThatSendsTheSameReport()
    {
        PlaySmallRun();
        Results.Prepare("101", Manager);
        Host.Step();
        // The call fails without any answer, so the client cannot tell whether the run was saved.
        // The page stays hidden and offers to send again.
        Functions.Last.Reply.SetException(new FunctionsException(FunctionsErrorCode.Unavailable, "no route"));
        Host.Step();
        Host.Step();
        ExpectErrors();

        (string _, string label, Action? confirm) = Assert.Single(Popups);
        Assert.Equal("Retry", label);
        Assert.False(Results.IsShown, "the page showed without an answer");
        confirm!();
        Host.Step();

        Assert.Equal(2, Functions.Calls.Count);
        // The arguments are the encoded requests, so equal strings mean the retry sent the same
        // report, not one rebuilt from changed state.
        Assert.Equal(Functions.Calls[0].Argument, Functions.Calls[1].Argument);
    }

    [Fact]
    public void ARefusedReportLeavesForTheTitleWithTheRetryLabel()
    {
        PlaySmallRun();
        Results.Prepare("101", Manager);
        Host.Step();
        // Here an answer did arrive and said no. The popup shares the "Retry" label, but the
        // server's reason ends its text, and nothing is sent again by itself.
        Functions.Last.Reply.SetResult(Reply(new SaveAfterPlayResponse { Success = false, Message = "no run" }));
        Host.Step();
        Host.Step();

        (string text, string label, Action? confirm) = Assert.Single(Popups);
        Assert.EndsWith("\nno run", text, StringComparison.Ordinal);
        Assert.Equal("Retry", label);
        Assert.NotNull(confirm);
        Assert.Single(Functions.Calls);
    }

    [Fact]
    public void TheAnswerIsCountedUpAndTheResumeFlagIsGone()
    {
        // Marks the run as resumable, so the check after Prepare proves that the flag is cleared
        // before the server has even answered.
        Z_Database.SetSavedGame();
        PlaySmallRun();
        Results.Prepare("101", Manager);
        Assert.False(Z_Database.HasSavedGame, "the ended run can still be resumed");
        Assert.Equal(0f, Results.Root!.Alpha);
        Host.Step();
        Answer(coinsGained: 120, playCount: 3, gems: 2);
        // Long enough for the numbers to count up and the page to fade in; the next button is
        // usable only after the fade.
        Host.RunSeconds(3);

        Assert.True(Results.IsShown, "the answer did not show the page");
        Assert.Equal("+120", Results.ResultPointCount!.Text!.Text);
        Assert.Equal("+2", Results.ResultGem!.Text!.Text);
        // The account's character starts with 40 experience and the answer says 90 at the same
        // level, hence +50. The 125 seconds played read as 00:02:05.
        Assert.Equal("+50", Results.ResultExpPoint!.Text!.Text);
        Assert.Equal("00:02:05", Results.ResultSurvivedTime!.Text!.Text);
        Assert.Equal(1f, Results.Root.Alpha);
        Assert.True(Results.ToNextScene!.Interactable, "the next button stayed off after the fade");
    }

    [Fact]
    public void TheResultsAfterADeathAreDrawnWithoutTheDeathFlashOverThem()
    {
        StartRun();
        C_Battle_AllyUnit unit = Manager.AllyUnit!;
        // A fall before the revival term: no offer, the die motion with its red flash, then the results.
        Z_Database.Game_DeathTime = 20f;
        // Health is set to zero by hand, and Unit_StatBar is what notices it and starts the death.
        // The report goes out some frames later, so the test waits for the call before answering
        // it.
        C_Battle_AllyUnit.Unit_Hp = 0f;
        unit.Unit_StatBar();
        RunUntil(() => Functions.Calls.Count > 0, 600, "the fallen run never reported to the server");
        Answer(coinsGained: 0, playCount: 1);
        RunUntil(() => Results.IsShown && Results.Root!.Alpha >= 1f, 300, "the results never faded in");
        // Guards the check below, which would pass for no good reason if the flash had already
        // been switched off.
        Assert.True(unit.Obj_DeathFlash!.ActiveSelf, "the flash is gone; the case needs it shown to the end");

        // Everything drawn after the page on the run's canvas is hidden or fully transparent.
        Transform page = Results.Entity.Transform;
        Transform canvas = page.Parent!;
        var over = new List<string>();
        // Later siblings on a canvas are drawn over earlier ones, so the search starts just after
        // the page. An entity counts as covering it when it is active and its own image is not
        // fully transparent.
        for (int i = page.GetSiblingIndex() + 1; i < canvas.ChildCount; i++)
        {
            Entity above = canvas.GetChild(i).Entity;
            if (above.ActiveInHierarchy && above.GetComponent<Image>() is { } veil && veil.Color.A > 0f)
                over.Add(above.Name);
        }
        Assert.True(over.Count == 0, "drawn over the results: " + string.Join(", ", over));
    }

    // play count, special count (constant), coins gained: the multiplier offered, whether it is the special one
    public static TheoryData<int, string, int, int, bool> Multipliers => new()
    {
        { 10, "5", 100, 3, true },
        { 11, "5", 100, 2, false },
        { 10, "0", 100, 2, false },
        { 10, "5", 10, 0, false },
    };

    /// <summary>
    /// With a special count of 5, play 10 is a multiple and gets 3, while play 11 gets 2. A special
    /// count of 0 turns the special offer off, and 10 coins are too few for any offer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Multipliers))]
    public void TheMultiplierIsSpecialOnMultiplesOfTheSpecialCountOnly(int playCount, string specialCount, int coins, int multiplier, bool special)
    {
        // Written before the run starts. The 125 seconds and 100 coins of this case pass the
        // minimums of 60 and 50, so the special count of 0 is what decides the result.
        if (specialCount != "5")
        {
            Table(ConstantValueManager.TableName,
                new ConstantValue { Key = "multiplyRewardMinPlayTime", Value = "60" }, new ConstantValue { Key = "multiplyRewardMinGold", Value = "50" },
                new ConstantValue { Key = "multiplyRewardSpecialCount", Value = specialCount }, new ConstantValue { Key = "multiplyRewardFactor1", Value = "2" },
                new ConstantValue { Key = "multiplyRewardFactor2", Value = "3" });
        }
        PlaySmallRun();
        Results.Prepare("101", Manager);
        Host.Step();
        Answer(coins, playCount);

        Assert.Equal(multiplier, Results.rewardMultiplier);
        // The comparison with 0 binds tighter than the equality, so this reads: the button shows
        // exactly when there is a multiplier.
        Assert.True(Results.DoubleRewardButton!.Entity.ActiveSelf == multiplier > 0, "the offer's showing is wrong");
        Assert.True(Results.UIFxGradient!.Enabled == special, "the gradient's state is wrong");
        if (multiplier > 0)
            Assert.Equal(special ? "<size=36>3x</size>" : multiplier + "x", Results.DoubleRewardText!.Text);
    }

    [Fact]
    public void TheMultiplierIsGrantedOnceWithTheAdRemoval()
    {
        // Signed in before PlaySmallRun, since StartRun keeps an account that is already present.
        // With the ad removal, the grant is asked for without a video.
        SignIn(NewUser(unlocks: [100, 901]));
        PlaySmallRun();
        _ = ApplicationController.Instance;
        Results.Prepare("101", Manager);
        Host.Step();
        Answer(coinsGained: 100, playCount: 10);
        // Three times the run's coins: the server adds two more times what the report credited.
        Wallet tripled = WalletNow();
        // Taken after the answer, so the wallet already holds the run's 100 coins; 200 more make
        // three times 100.
        tripled.Currencies.First(c => c.Type == CurrencyType.Coin).Amount += 200;
        Functions.ImmediateReply = Reply(new MultiplyRewardResponse { Success = true, Wallet = tripled });

        Results.OnDoubleReward();
        Host.Step();
        Host.Step();
        // The second press comes after the grant, and the single recorded request shows that it
        // sent nothing.
        Results.OnDoubleReward();
        Host.Step();

        MultiplyRewardRequest sent = Assert.Single(Requests<MultiplyRewardRequest>("multiplyReward"));
        Assert.Equal(3, sent.Multiplier);
        Assert.True(Results.IsMultiplierGranted, "the granted multiplier was not taken");
        Assert.False(Results.DoubleRewardButton!.Interactable, "the offer can still be pressed");
        Assert.False(Results.UIFxGradient!.Enabled, "the gradient still runs after the grant");
        Assert.True(Results.BubbleGold!.ActiveSelf, "the multiplier's mark is missing on the coins");
        Assert.False(Results.BubblePotion!.ActiveSelf, "the potions, which the multiplier left as they were, carry its mark");
    }

    [Fact]
    public void PressingNextTwiceLeavesForTheLobbyOnce()
    {
        PlaySmallRun();
        Results.Prepare("101", Manager);
        Host.Step();
        Answer(coinsGained: 0, playCount: 1);

        // Both presses come before any frame runs, so the second meets a departure already under
        // way. Up to 30 frames are then allowed for the lobby to load, and its one entry shows the
        // second press added no load.
        Results.OnClickNextScene();
        Results.OnClickNextScene();
        for (int i = 0; i < 30 && _lobbyLoads.Count == 0; i++)
            Host.Step();

        Assert.Equal(["NewUI"], _lobbyLoads);
        Assert.Equal("NewUI", Z_Database.Scene_Present);
    }
}
