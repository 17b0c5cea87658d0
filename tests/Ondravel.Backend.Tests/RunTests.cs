/*
 * Tests a run from its start to its report, and the rerolls and reward multiplier that hang on it,
 * against a server on small fixture tables. A run is opened first, the server's clock is then
 * moved by hand, and the report is judged by the time that passed between the two. Expected sums
 * are therefore exact: a new account holds 1000 coins, and time scale 2 turns each real second
 * into two of play. Helpers at the end write quests and artifacts straight into the store where a
 * test needs an account to hold them.
 */
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Tests.Fixtures;

namespace Ondravel.Backend.Tests;

public sealed class RunTests
{
    // Columns: what the account holds first, the request's stage, character and artifacts, the refusal.
    public static TheoryData<string, string, int, int[], string> RefusedStarts => new()
    {
        { "new", "999", 93, [], "there is no such stage" },
        { "new", "abc", 93, [], "there is no such stage" },
        { "new", "201", 93, [], "that world is still locked" },
        { "new", "102", 93, [], "that stage cannot be played now" },
        { "new", "101", 95, [], "that character is not yours" },
        { "new", "101", 93, [1], "an equipped artifact is not yours" },
        { "artifacts", "101", 93, [1, 1], "an artifact is equipped twice" },
        { "artifacts", "101", 93, [1, 2], "more artifacts are equipped than slots are open" },
    };

    /// <summary>
    /// Each row breaks one rule, and the exact message is checked so that a start refused for
    /// another reason does not pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public void EnterPlayRefusesWhatTheAccountCannotPlayAndChangesNothing(string holding, string stage, int character, int[] artifacts, string message)
    {
        using var server = new TestServer();
        var play = new Play(server);
        // The account then owns artifacts 1 and 2, so the last two rows fail on the double and on
        // the open slots and not on ownership.
        if (holding == "artifacts")
            GiveArtifacts(server, play.Uid, 1, 2);
        // The whole account is compared as bytes, so a change to any stored field shows, not only
        // one to the fields a run uses.
        byte[] before = server.Stored(play.Uid).ToByteArray();

        EnterPlayResponse response = play.Enter(stage, character, artifacts);

        Assert.False(response.Success, "a run was opened that the account cannot play");
        Assert.Equal(message, response.Message);
        Assert.True(before.AsSpan().SequenceEqual(server.Stored(play.Uid).ToByteArray()), "a refused start changed the account");
    }

    [Fact]
    public void EnterPlayOpensTheRunAndKeepsTheEquippedArtifacts()
    {
        using var server = new TestServer();
        var play = new Play(server);
        GiveArtifacts(server, play.Uid, 1);

        // The zeros stand for empty slots and must be dropped: only artifact 1 is stored as
        // equipped.
        EnterPlayResponse response = play.Enter("101", 93, 1, 0, 0, 0, 0, 0);

        Assert.True(response.Success, response.Message);
        Assert.Equal([1], server.Stored(play.Uid).User.EquipArtifacts);
        Assert.NotEqual("", server.Stored(play.Uid).OpenRunId);
    }

    /// <summary>
    /// Follows one report through everything it touches, then plays the next stage short of its
    /// goal to show that the clear reward depends on the clear.
    /// </summary>
    [Fact]
    public void AReportGrantsTheRunsGainsTheStageAndItsFirstClearOnce()
    {
        using var server = new TestServer();
        var play = new Play(server);

        SaveAfterPlayResponse first = play.Run("101", seconds: 70, kills: 20, coins: 100);

        Assert.True(first.Success, first.Message);
        // 1000 to start, 100 picked up, 300 for the first clear of 101.
        Assert.Equal(1400, TestServer.Coins(first.Wallet));
        Assert.True(first.NewStage.Cleared, "a survived stage was not recorded as cleared");
        Assert.Equal([1], first.NewClearedJournalIds);
        Assert.Equal(1, first.PlayCount);
        Assert.Equal(70, first.Score);
        Assert.Equal(93, first.NewCharacter.Id);
        Assert.Equal(50, first.NewCharacter.Exp);
        Assert.Equal(60, first.Exp);
        Assert.Equal(2, first.Level);
        Assert.Contains(first.Rewards, r => r.RewardType == RewardType.Enumeration.Unlock && r.RewardParameter1 == "Unlock.DAILY_QUEST_SLOT.2");
        // Quest slots count from 0, so index 1 is the second slot, the one named in the unlock
        // above.
        Assert.False(first.DailyQuests[1].Locked, "the quest slot that level 2 opens was not sent");
        // The current stage is worked out from the stored clears, so clearing 101 moves it to 102.
        Assert.Equal("102", server.Rules.CurrentStage(server.Stored(play.Uid).User, "1")!.Id);

        // The stage is no longer the current one; the next stage is.
        Assert.False(play.Enter("101").Success, "a cleared stage could be started again");
        SaveAfterPlayResponse second = play.Run("102", seconds: 70, kills: 20, coins: 100);
        Assert.True(second.Success, second.Message);
        Assert.False(second.NewStage.Cleared, "a stage was cleared short of its kill goal");
        // 1400 from before plus the 100 picked up; the 20 kills miss the goal of 102, so no clear
        // reward is added.
        Assert.Equal(1500, TestServer.Coins(second.Wallet));
    }

    /// <summary>
    /// A client that lost the answer sends its report again; it must get the first answer back,
    /// although the run is already closed.
    /// </summary>
    [Fact]
    public void TheSameReportTwiceGetsTheSameAnswerAndNoSecondGrant()
    {
        using var server = new TestServer();
        var play = new Play(server);
        Assert.True(play.Enter().Success);
        server.Clock.Advance(TimeSpan.FromSeconds(70));
        SaveAfterPlayRequest report = play.Report();

        SaveAfterPlayResponse first = play.Save(report);
        byte[] stored = server.Stored(play.Uid).ToByteArray();
        SaveAfterPlayResponse again = play.Save(report.Clone());

        Assert.Equal(first, again);
        // Equal answers alone would not show a second grant, so the stored account is compared
        // too.
        Assert.True(stored.AsSpan().SequenceEqual(server.Stored(play.Uid).ToByteArray()), "the repeated report granted again");
    }

    [Fact]
    public void ARunResumedAfterANewLoginStillReportsAndItsRetryAfterAnotherLoginIsKnown()
    {
        using var server = new TestServer();
        var play = new Play(server);
        Assert.True(play.Enter().Success);
        server.Clock.Advance(TimeSpan.FromSeconds(70));
        // The login falls between start and report, so the open run has to outlast it.
        play.Relogin();

        SaveAfterPlayResponse first = play.Save(play.Report());
        Assert.True(first.Success, "the run opened before the login could not report: " + first.Message);

        play.Relogin();
        // The report is built anew after another login and must still be matched to the run that
        // was already paid.
        SaveAfterPlayResponse retry = play.Save(play.Report());
        Assert.Equal(first, retry);
    }

    [Fact]
    public void AReportWithoutItsRunIsRefused()
    {
        using var server = new TestServer();
        var play = new Play(server);
        // No run was opened yet, so there is nothing the report could belong to.
        SaveAfterPlayResponse none = play.Save(play.Report());
        Assert.False(none.Success, "a report without an open run was taken");

        Assert.True(play.Enter().Success);
        // The open run is for character 93 on stage 101; this report and the next each differ from
        // it in one of the two.
        SaveAfterPlayResponse otherCharacter = play.Save(play.Report(character: 95));
        Assert.False(otherCharacter.Success, "a report for another character than the run's was taken");
        SaveAfterPlayResponse otherStage = play.Save(play.Report(stage: "102"));
        Assert.False(otherStage.Success, "a report for another stage than the run's was taken");
    }

    [Fact]
    public void AReportAtTheFastestTimeScaleIsTakenWholeAndOnePastItIsClamped()
    {
        using var server = new TestServer();
        var play = new Play(server);
        Assert.True(play.Enter().Success);
        // 60 real seconds at time scale 2 hold 120 s of game time (and 5 s of slack).
        server.Clock.Advance(TimeSpan.FromSeconds(60));
        // 120 s at 10 kills and 10 coins a second give 1200 of each, the most this run can hold,
        // so nothing may be cut.
        SaveAfterPlayResponse honest = play.Save(play.Report(playTime: 120, kills: 1200, coins: 1200));
        Assert.True(honest.Success, honest.Message);
        Assert.Equal(120, honest.Score);
        // 1000 to start, 1200 picked up and 300 for the first clear of 101.
        Assert.Equal(1000 + 1200 + 300, TestServer.Coins(honest.Wallet));

        Assert.True(play.Enter("102").Success);
        server.Clock.Advance(TimeSpan.FromSeconds(60));
        // Every claim is far past the bound. The run must still be closed and paid at the bound,
        // not refused.
        SaveAfterPlayResponse inflated = play.Save(play.Report("102", playTime: 100_000, kills: 100_000, coins: 100_000));
        Assert.True(inflated.Success, "an inflated report lost the run instead of being clamped");
        // No slack is paid: exactly the 120 s the run could hold.
        Assert.Equal(120, inflated.NewStage.PlayTime);
        Assert.Equal(1200, inflated.NewStage.KillCount);
        Assert.True(inflated.NewStage.Cleared, "the clamped kills still reach the goal of 100");
        // The 2500 from before, the 1200 coins the clamp leaves and 500 for the first clear of
        // 102, which makes 4200.
        Assert.Equal(1000 + 1200 + 300 + 1200 + 500, TestServer.Coins(inflated.Wallet));
    }

    /// <summary>
    /// Two ways of farming are tried: reports sent at once, which earn nothing, and runs of the
    /// shortest length that counts, which earn only their own time.
    /// </summary>
    [Fact]
    public void TheFarmLoopOfRunsNeverPlayedEarnsNoMoreThanTheirRealTimeAllows()
    {
        using var server = new TestServer();
        var play = new Play(server);
        // Put in slot 0, where the end of the test reads how much play time was credited.
        GiveQuest(server, play.Uid, "DQ_TIME");
        // Builds a fresh report on each call, always with the same claims, so a second call in the
        // same run is a retry of the first.
        SaveAfterPlayRequest Greedy() => new()
        {
            Uid = play.Uid, Uxt = play.Uxt, StageId = "101", CharacterId = 93, PlayTime = 600, KillCount = 200, ItemGoldPoint = 100,
            ItemGemPoint = 1, ItemExpPotion = 1, EarnedItemCount = 15, CharacterLevel = 3,
        };
        Assert.True(play.Enter().Success);
        // Taken with a run already open; the loop's first start must be accepted on top of it.
        Storage.StoredAccount before = server.Stored(play.Uid);

        // The report the moment after the start, over and over: answered (the run is closed, the player goes on),
        // nothing is paid, and the answer says why; its retry gets the same answer.
        for (int i = 0; i < 40; i++)
        {
            Assert.True(play.Enter().Success);
            // Forty runs of 0.2 s make 8 s together, more than the 5 s one run needs, so time must
            // not add up across runs.
            server.Clock.Advance(TimeSpan.FromMilliseconds(200));
            SaveAfterPlayResponse farmed = play.Save(Greedy());
            Assert.True(farmed.Success, "a run given up at once was refused: " + farmed.Message);
            Assert.Contains("earn nothing", farmed.Message);
            Assert.Empty(farmed.Rewards);
            Assert.Equal(before.User.Wallet, farmed.Wallet);
            Assert.Equal(0, farmed.Score);
            // The run is closed by now, so this must be answered as a retry and not refused as a
            // report without a run.
            Assert.Equal(farmed, play.Save(Greedy()));
        }
        // A run resumed after a new login still counts from its own start: 4 s then is still too soon.
        Assert.True(play.Enter().Success);
        server.Clock.Advance(TimeSpan.FromSeconds(3));
        play.Relogin();
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Contains("earn nothing", play.Save(Greedy()).Message);
        // The open run is kept in the account as well, so only the parts that a run pays into are
        // compared here.
        Storage.StoredAccount after = server.Stored(play.Uid);
        Assert.Equal(before.User.Wallet, after.User.Wallet);
        Assert.Equal(before.User.DailyQuests, after.User.DailyQuests);
        Assert.Equal(before.User.Journals, after.User.Journals);
        Assert.Equal(before.User.Stages, after.User.Stages);
        Assert.Equal(before.PlayCount, after.PlayCount);

        // Runs of 5 s, the shortest that count, hold 10 s of game time each at time scale 2, and pay that much only.
        for (int i = 0; i < 10; i++)
        {
            Assert.True(play.Enter().Success);
            // 5 s at time scale 2 hold 10 s of play and so 100 coins, which is just what each
            // report claims.
            server.Clock.Advance(TimeSpan.FromSeconds(5));
            Assert.True(play.Save(Greedy()).Success, "a run of 5 s was refused");
        }
        StoredAccountView paid = play.Stored;
        // The fixture's rates a second of game time: 10 coins, 1 gem, 1 potion.
        Assert.Equal(TestServer.Coins(before.User.Wallet) + 10 * 100, paid.Coins);
        // Each report claims a single gem and a single potion, so ten runs bring ten of each.
        Assert.Equal(TestServer.Amount(before.User.Wallet, Wallet.Types.CurrencyType.Cash) + 10, paid.Amount(Wallet.Types.CurrencyType.Cash));
        Assert.Equal(TestServer.Amount(before.User.Wallet, Wallet.Types.CurrencyType.ExpPotion) + 10, paid.Amount(Wallet.Types.CurrencyType.ExpPotion));
        // Only the ten runs of 5 s are counted; those given up earlier left the count as it was.
        Assert.Equal(10, paid.Account.PlayCount);
        // The play-time quest took the 10 s each run could hold, not the 600 s each report claimed.
        Assert.Equal(100, paid.Account.User.DailyQuests[0].Progress);
        Assert.False(paid.Account.User.Stages[101].Cleared, "runs of 10 s of game time cleared a stage of 60 s");
    }

    /// <summary>
    /// The offer is bound to its multiplier: a wrong one is refused without using up the offer, and
    /// the right one pays once however often it is sent.
    /// </summary>
    [Fact]
    public void TheMultiplierOfferedOnTheReportIsGrantedOnce()
    {
        using var server = new TestServer();
        var play = new Play(server);
        SaveAfterPlayResponse report = play.Run(seconds: 70, coins: 100);
        int coins = TestServer.Coins(report.Wallet);
        // What the report paid beyond the starting 1000. A multiplier of 2 adds it once more: with
        // 1400 in the wallet the gain is 400, and 1800 are expected.
        int gained = coins - 1000;

        MultiplyRewardResponse other = play.Call<MultiplyRewardResponse>("multiplyReward", new MultiplyRewardRequest { Uid = play.Uid, Uxt = play.Uxt, Multiplier = 3 });
        Assert.False(other.Success, "a multiplier that was not offered was granted");

        MultiplyRewardResponse granted = play.Call<MultiplyRewardResponse>("multiplyReward", new MultiplyRewardRequest { Uid = play.Uid, Uxt = play.Uxt, Multiplier = 2 });
        Assert.True(granted.Success, granted.Message);
        Assert.Equal(coins + gained, TestServer.Coins(granted.Wallet));

        // The repeat succeeds but must show the same wallet, so a client that missed the answer
        // can ask again.
        MultiplyRewardResponse repeat = play.Call<MultiplyRewardResponse>("multiplyReward", new MultiplyRewardRequest { Uid = play.Uid, Uxt = play.Uxt, Multiplier = 2 });
        Assert.True(repeat.Success, "a repeated multiplier was refused instead of answered");
        Assert.Equal(granted.Wallet, repeat.Wallet);
    }

    [Fact]
    public void AShortRunGetsNoMultiplierOffer()
    {
        using var server = new TestServer();
        var play = new Play(server);
        // 30 s of play is too short for an offer, unlike the 70 s of the test above.
        play.Run(seconds: 30, coins: 100);
        MultiplyRewardResponse refused = play.Call<MultiplyRewardResponse>("multiplyReward", new MultiplyRewardRequest { Uid = play.Uid, Uxt = play.Uxt, Multiplier = 2 });
        Assert.False(refused.Success, "a run under the minimum play time was multiplied");
    }

    /// <summary>
    /// The calls share one run and build on each other: each reroll raises the count that prices
    /// the next, so the order of the checks matters.
    /// </summary>
    [Fact]
    public void RerollsArePricedPerRunAndKindWithinTheirLimits()
    {
        using var server = new TestServer();
        var play = new Play(server);
        // One call is one reroll of the open run; it returns the whole response, so a check can
        // read either the wallet or the refusal.
        RerollResponse Reroll(RerollRequest.Types.PayType pay, RerollRequest.Types.RerollType kind) =>
            play.Call<RerollResponse>("reroll", new RerollRequest { Uid = play.Uid, Uxt = play.Uxt, PayType = pay, RerollType = kind });

        Assert.False(Reroll(RerollRequest.Types.PayType.Coin, RerollRequest.Types.RerollType.Ability).Success, "a reroll without a run was taken");
        Assert.True(play.Enter().Success);

        // Coins: n = 0 costs 0, n = 1 costs 80, n = 2 150 (with A 1.5, B 100); the ticket counts as a paid reroll.
        Assert.Equal(1000, TestServer.Coins(Reroll(RerollRequest.Types.PayType.Coin, RerollRequest.Types.RerollType.Ability).Wallet));
        // The account held one ticket, so none is left and the next ticket reroll is refused.
        Assert.Equal(0, TestServer.Amount(Reroll(RerollRequest.Types.PayType.RerollTicket, RerollRequest.Types.RerollType.Ability).Wallet, Wallet.Types.CurrencyType.RerollTicket));
        Assert.False(Reroll(RerollRequest.Types.PayType.RerollTicket, RerollRequest.Types.RerollType.Ability).Success, "a reroll without tickets was taken");
        // The free reroll and the ticket make n = 2, so this one costs 150 and leaves 850 of the
        // 1000 coins.
        Assert.Equal(850, TestServer.Coins(Reroll(RerollRequest.Types.PayType.Coin, RerollRequest.Types.RerollType.Ability).Wallet));
        // The artifact page's prices start again.
        Assert.Equal(850, TestServer.Coins(Reroll(RerollRequest.Types.PayType.Coin, RerollRequest.Types.RerollType.Artifact).Wallet));

        // Videos: two for abilities, one for artifacts; the ad-free reroll needs the pass.
        Assert.True(Reroll(RerollRequest.Types.PayType.Ad, RerollRequest.Types.RerollType.Ability).Success);
        Assert.True(Reroll(RerollRequest.Types.PayType.Ad, RerollRequest.Types.RerollType.Ability).Success);
        Assert.False(Reroll(RerollRequest.Types.PayType.Ad, RerollRequest.Types.RerollType.Ability).Success, "a video reroll past the stage's limit was taken");
        Assert.False(Reroll(RerollRequest.Types.PayType.AdFree, RerollRequest.Types.RerollType.Artifact).Success, "an ad-free reroll without the pass was taken");
        // Still granted after the ability videos ran out, because each kind has its own limit.
        Assert.True(Reroll(RerollRequest.Types.PayType.Ad, RerollRequest.Types.RerollType.Artifact).Success);
        // 9 is cast to the enum without being one of its known values; it must be refused and not
        // fall through to some way of paying.
        Assert.False(Reroll((RerollRequest.Types.PayType)9, RerollRequest.Types.RerollType.Artifact).Success, "an unknown pay type was taken");
    }

    /// <summary>
    /// Checks the price by itself, apart from the counting of rerolls: the argument is how many
    /// were already paid in the run.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 80)]
    [InlineData(2, 150)]
    public void TheRerollCoinPriceIsTheChoicePagesPrice(int paid, int price)
    {
        using var server = new TestServer();
        Assert.Equal(price, Functions.RerollFunction.CoinCost(server.Rules, paid));
    }

    /// <summary>
    /// Replaces the quest in slot 0 with a new one queued at the server's current time. The account
    /// must exist already, so the Play has to be created first.
    /// </summary>
    private static void GiveQuest(TestServer server, string uid, string questId)
    {
        server.Store.Run(false, s =>
        {
            Storage.StoredAccount account = s.FindAccount(uid)!;
            account.User.DailyQuests[0] = new DailyQuestData { QuestId = questId, QueuedAt = (int)server.Now };
            s.SaveAccount(account);
            // Run hands back the delegate's result; there is nothing to report here, so 0 only
            // fills the place.
            return 0;
        });
    }

    /// <summary>
    /// Writes each id as an owned artifact of count 3 and grade 1, replacing an entry already
    /// there. Call it before starting the run, because the start checks what the account owns.
    /// </summary>
    internal static void GiveArtifacts(TestServer server, string uid, params int[] ids)
    {
        server.Store.Run(false, s =>
        {
            Storage.StoredAccount account = s.FindAccount(uid)!;
            foreach (int id in ids)
                account.User.Artifacts[id] = new ArtifactData { Count = 3, Grade = 1 };
            s.SaveAccount(account);
            return 0;
        });
    }
}
