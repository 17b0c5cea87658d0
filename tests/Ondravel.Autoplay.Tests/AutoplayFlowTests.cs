/*
 * Lets the bot play whole games against a server in the same process and compares three accounts
 * of each play: the steps passed, the wallet the game holds, and the record the server keeps.
 * AutoplayRunner.Play does the work and returns it all in one AutoplayResult; the tests only read
 * that. The play of a fresh guest is shared through a class fixture, as one test checks it and
 * another starts from the account it leaves. The resume test makes two plays of its own, linked
 * only by their data folder.
 */
using GameData;
using Ondravel.Autoplay;
using Ondravel.Game.Testing;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// The whole game played by the bot through a player's input, headless, against the game server inside the
/// process: a fresh guest from the title to the lobby after stage 101, and a run stopped after its first periodic
/// save and resumed from the title.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class AutoplayFlowTests(AutoplayFlowTests.FreshGuest freshGuest) : IClassFixture<AutoplayFlowTests.FreshGuest>
{
    /// <summary>
    /// One fresh guest's play of stage 101, played when a test first asks for it: checked as it is, and the account
    /// it leaves is the stored record another run starts from.
    /// </summary>
    public sealed class FreshGuest
    {
        /// <summary>
        /// The seed also shows in the nickname the first test expects, "Bot7", so the two have to
        /// be changed together.
        /// </summary>
        public const int Seed = 7;

        /// <summary>
        /// Played at the first request and then kept, so it does not matter which test runs first.
        /// Lazy also keeps an exception from the play: both tests then fail with the same one
        /// instead of playing again.
        /// </summary>
        private readonly Lazy<AutoplayResult> _result = new(() => AutoplayRunner.Play(new AutoplayOptions { Seed = Seed }));

        public AutoplayResult Result => _result.Value;
    }

    [Fact]
    public void AFreshGuestPlaysStageOneHundredOneFromTheTitleBackToTheLobbyCreditedOnce()
    {
        AutoplayResult result = freshGuest.Result;

        Assert.True(result.Finished, "the bot never came back to the lobby: " + result.StopReport);
        Assert.True(result.Errors.Count == 0, "the game logged errors:\n" + string.Join("\n", result.Errors));
        // Other steps may lie between these. The lobby, "scene:NewUI", is listed twice because it
        // must be reached once before the battle and again after the results.
        AssertInOrder(result.Passed, "scene:A_Loading", "page:sign-in", "page:nickname", "scene:NewUI", "page:story",
            "scene:C_BattleField", "page:results", "scene:NewUI");
        Assert.Equal("101", result.Stage);

        // IsType also fails on null, so a play that ended without a server account stops here with
        // a clear failure.
        User server = Assert.IsType<User>(result.ServerAccount);
        Assert.Equal("Bot7", server.Nickname);
        Assert.True(server.Stages.TryGetValue(101, out UserStageData? record), "the server kept no record of the play of stage 101");
        SaveAfterPlayRequest report = Assert.IsType<SaveAfterPlayRequest>(result.Report);
        SaveAfterPlayResponse answer = Assert.IsType<SaveAfterPlayResponse>(result.ReportAnswer);
        Assert.True(record.PlayTime == report.PlayTime, "the stage record does not hold the reported play time");
        // Winning is not required: the test accepts a lost run too, as long as both sides agree on
        // it. What only a clear brings is checked under a condition further down.
        Assert.True(record.Cleared == result.Cleared, "the server's clear and the results page disagree");

        // The answer's coin rewards are every coin credited, once: the report's coins and, on a first clear, the
        // stage's coin rewards; nothing else.
        long rewardCoins = answer.Rewards.Where(r => r.RewardType == global::RewardType.Enumeration.Currency && r.RewardParameter1 == "COIN")
            .Sum(r => (long)r.RewardParameter2);
        // The gain is a difference between two wallets, so coins the guest already had do not
        // count.
        long gained = AutoplayResult.Amount(result.WalletAfter, CurrencyType.Coin) - AutoplayResult.Amount(result.WalletBefore, CurrencyType.Coin);
        // Equality with the rewards rules out a second credit: a report of 50 coins with rewards
        // of 150 must raise the wallet by 150, not 200. The second condition makes sure the
        // report's own coins are among them.
        Assert.True(gained == rewardCoins && gained >= report.ItemGoldPoint,
            "the wallet gained " + gained + " coins for a report of " + report.ItemGoldPoint + " and coin rewards of " + rewardCoins);
        if (result.Cleared)
            Assert.True(rewardCoins > report.ItemGoldPoint, "a first clear of stage 101 granted no coins");
        Assert.True(AutoplayResult.Amount(server.Wallet, CurrencyType.Coin) == AutoplayResult.Amount(result.WalletAfter, CurrencyType.Coin),
            "the game's wallet is not the one the server keeps");
        // The top bar is compared as text, so it has to show the full amount without separators or
        // shortening.
        Assert.Equal(AutoplayResult.Amount(server.Wallet, CurrencyType.Coin).ToString(System.Globalization.CultureInfo.InvariantCulture), result.TopBarCoins);

        // The run's displays came after the results, in the overlay's order, before the lobby took over again.
        int results = result.Passed.IndexOf("page:results");
        // The last lobby entry is meant; the first one lies before the battle and would leave
        // nothing between it and the results.
        int lobby = result.Passed.LastIndexOf("scene:NewUI");
        List<string> displays = result.Passed.Skip(results).Take(lobby - results).Where(p => p.StartsWith("display:", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(displays);
        string[] order = ["display:ArtifactBoxRewardHandler", "display:ArtifactUpgradeRewardHandler", "display:ExpRewardHandler", "display:RewardHandler"];
        // A display missing from the list fails here. This has to come before the sort below,
        // where an unknown name would get index -1 and simply move to the front.
        Assert.All(displays, d => Assert.Contains(d, order));
        // Sorting by position in the list must change nothing. OrderBy is stable, so the same
        // display may appear several times in a row.
        Assert.Equal(displays.OrderBy(d => Array.IndexOf(order, d)).ToList(), displays);
        if (result.Cleared)
            Assert.Equal("102", result.StoryCurrentStage);
    }

    [Fact]
    public void ARunStoppedAfterItsFirstSaveIsResumedFromTheTitleAndCreditedOnce()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-autoplay-resume-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The saved run and the account stay behind in this folder, and the second play finds
            // them only because it is given the same one.
            AutoplayResult first = AutoplayRunner.Play(new AutoplayOptions { Seed = 3, DataFolder = folder, StopAfterFirstSave = true });
            Assert.True(first.Saved, "the run was never saved periodically: " + first.StopReport);
            Assert.False(first.Finished, "the first part played to its end instead of stopping at the save");
            // Taken before the second play, so that the coins credited later can be measured apart
            // from what the account held at the stop.
            long coinsAtStop = AutoplayResult.Amount(first.ServerAccount?.Wallet, CurrencyType.Coin);

            AutoplayResult second = AutoplayRunner.Play(new AutoplayOptions { Seed = 3, DataFolder = folder });

            Assert.True(second.Resumed, "the title did not offer the saved run, or the bot did not take it; the second part passed "
                + string.Join(", ", second.Passed) + (second.StopReport is null ? "" : "\n" + second.StopReport));
            Assert.True(second.Finished, "the resumed run never came back to the lobby: " + second.StopReport);
            Assert.True(second.Errors.Count == 0, "the resumed run logged errors:\n" + string.Join("\n", second.Errors));
            // A resumed run goes from the title straight into battle, so its first battle entry
            // must come before its first lobby entry, the reverse of a fresh guest's play.
            Assert.True(second.Passed.IndexOf("scene:C_BattleField") < second.Passed.IndexOf("scene:NewUI"),
                "the resumed run went through the lobby before the battle: " + string.Join(", ", second.Passed));
            SaveAfterPlayRequest report = Assert.IsType<SaveAfterPlayRequest>(second.Report);
            SaveAfterPlayResponse answer = Assert.IsType<SaveAfterPlayResponse>(second.ReportAnswer);
            // Stopping and resuming must count as one play; a count of 2 would mean the stopped
            // part was reported as well.
            Assert.True(answer.PlayCount == 1, "the server counted " + answer.PlayCount + " plays for one resumed run");
            // The answer's coin rewards: the report's coins and the clear's, each once.
            long rewardCoins = answer.Rewards.Where(r => r.RewardType == global::RewardType.Enumeration.Currency && r.RewardParameter1 == "COIN")
                .Sum(r => (long)r.RewardParameter2);
            // Measured on the server's wallet on both sides, from the stop to the end of the
            // second play, so a credit given at the save as well as at the end would show up as a
            // surplus.
            long credited = AutoplayResult.Amount(second.ServerAccount?.Wallet, CurrencyType.Coin) - coinsAtStop;
            Assert.True(credited == rewardCoins && credited >= report.ItemGoldPoint,
                "the server credited " + credited + " coins for a report of " + report.ItemGoldPoint + " and coin rewards of " + rewardCoins);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AStoredAccountRecordStartsTheRunWithItsProgress()
    {
        AutoplayResult before = freshGuest.Result;
        // The expectations below need the clear: without it the stored account would still stand
        // at stage 101, and this test would fail for a misleading reason.
        Assert.True(before.Cleared, "the first run did not clear stage 101: " + before.StopReport);
        string file = Path.Combine(Path.GetTempPath(), "ondravel-autoplay-account-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            AutoplayAccount.Write(file, before.ServerAccount!);

            // No data folder is passed, only the account file, so the progress can have come from
            // nowhere else.
            AutoplayResult after = AutoplayRunner.Play(new AutoplayOptions { Seed = FreshGuest.Seed, AccountFile = file });

            Assert.True(after.Finished, "the run from the stored account never came back to the lobby: " + after.StopReport);
            // The first play cleared 101, so the bot goes on to the next stage; starting at 101
            // again would mean the record was not used.
            Assert.Equal("102", after.Stage);
            Assert.Equal(AutoplayResult.Amount(before.ServerAccount!.Wallet, CurrencyType.Coin), AutoplayResult.Amount(after.WalletBefore, CurrencyType.Coin));
            // The nickname page belongs to a new guest; the stored account already has a name.
            Assert.DoesNotContain("page:nickname", after.Passed);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Checks that the expected steps occur in this order, with anything allowed between them. Each
    /// search starts after the previous match, so a step listed twice needs two separate entries:
    /// with A, B, A passed, expecting A, A matches entries 0 and 2, while expecting B, B fails.
    /// </summary>
    private static void AssertInOrder(List<string> passed, params string[] expected)
    {
        int at = 0;
        foreach (string step in expected)
        {
            int found = passed.IndexOf(step, at);
            Assert.True(found >= 0, "\"" + step + "\" did not come after what came before it; passed: " + string.Join(", ", passed));
            at = found + 1;
        }
    }
}
