using GameData;
using Ondravel.Backend.Functions;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Tests.Fixtures;

namespace Ondravel.Backend.Tests;

/// <summary>
/// Forged run reports against what a played run of the shipped stages could have brought in the time the run had:
/// every counter at its field's maximum is cut to the stage's bounds, a stage is cleared only once its goal could
/// have been met, and the bounds follow the tables they are worked out from.
/// </summary>
public sealed class ReportBoundsTests
{
    private static readonly Lazy<GameTables> s_shipped = new(TestServer.ShippedTables);
    private static readonly Lazy<GameRules> s_rules = new(() => new GameRules(s_shipped.Value));

    private static GameRules Rules => s_rules.Value;

    /// <summary>Every shipped stage after 6 s, 60 s and its own length (a survival goal's time, else the rage schedule's limit).</summary>
    public static TheoryData<int, double> ForgedReports()
    {
        var cases = new TheoryData<int, double>();
        foreach (StageData stage in s_shipped.Value.Stages)
        {
            int id = int.Parse(stage.Id, System.Globalization.CultureInfo.InvariantCulture);
            double own = stage.GoalType == StageData.Types.GoalType.Survive && stage.GoalValue > 0 ? stage.GoalValue : Rules.RageLimitSeconds;
            foreach (double seconds in new[] { 6, 60, own })
                cases.Add(id, seconds);
        }
        return cases;
    }

    private static SaveAfterPlayRequest Forged(int stage) => new()
    {
        StageId = stage.ToString(System.Globalization.CultureInfo.InvariantCulture), CharacterId = 93,
        PlayTime = int.MaxValue, KillCount = int.MaxValue, ItemGoldPoint = int.MaxValue, ItemGemPoint = int.MaxValue,
        ItemExpPotion = int.MaxValue, EarnedItemCount = int.MaxValue, EarnedArtifactCount = int.MaxValue,
        EarnedAbilityCount = int.MaxValue, EarnedObeliskAbilityCount = int.MaxValue, CharacterLevel = int.MaxValue,
    };

    [Theory]
    [MemberData(nameof(ForgedReports))]
    public void AReportOfEveryCounterAtItsMaximumIsCutToTheStagesBound(int stageId, double seconds)
    {
        StageData stage = Rules.StagesById[stageId];
        StageRunBounds bounds = Assert.Contains(stageId, Rules.RunBounds);
        ReportBound most = bounds.At(seconds, adFree: false);

        SaveAfterPlayRequest kept = ReportLimits.Clamp(Rules, Forged(stageId), (long)(seconds * 1000), "forged");

        Assert.Equal(
            (most.PlaySeconds, most.Kills, most.Coins, most.Gems, most.Potions, most.Pickups, most.Artifacts, most.LevelsGained + 1),
            (kept.PlayTime, kept.KillCount, kept.ItemGoldPoint, kept.ItemGemPoint, kept.ItemExpPotion, kept.EarnedItemCount,
                kept.EarnedArtifactCount, kept.CharacterLevel));
        // Today's content runs at one speed, and no run outlasts the rages.
        Assert.True(kept.PlayTime <= Math.Min(seconds, Rules.RageLimitSeconds + StageRunBounds.PastRageLimitSeconds),
            $"stage {stageId}: {kept.PlayTime} s of play kept after {seconds} s");
        // Gems come from one kind of pickup, at most 3 a run, each 1 or 2.
        Assert.InRange(kept.ItemGemPoint, 0, 6);
        // Coins come from a share of the pickups: a few a second at the very most, never the old 20 a second.
        Assert.True(kept.ItemGoldPoint <= 40 + 3 * seconds, $"stage {stageId}: {kept.ItemGoldPoint} coins after {seconds} s");
        if (seconds <= 6 && !GameRules.IsEndless(stage))
            Assert.False(SaveAfterPlayFunction.GoalReached(stage, kept), $"stage {stageId} was cleared by a report after {seconds} s");
        if (stage.GoalType == StageData.Types.GoalType.Survive && stage.GoalValue > 0)
            Assert.Equal(seconds >= stage.GoalValue, SaveAfterPlayFunction.GoalReached(stage, kept));
    }

    [Fact]
    public void TheBoundsGrowWithTimeAndAClearComesOnlyOnceTheGoalCouldHaveBeenMet()
    {
        foreach ((int id, StageRunBounds bounds) in Rules.RunBounds)
        {
            StageData stage = Rules.StagesById[id];
            ReportBound last = bounds.At(0, false);
            double? firstClear = null;
            for (int second = 1; second <= 3100; second++)
            {
                ReportBound now = bounds.At(second, false);
                Assert.True(now.Kills >= last.Kills && now.Coins >= last.Coins && now.Gems >= last.Gems && now.Potions >= last.Potions
                    && now.Pickups >= last.Pickups && now.LevelsGained >= last.LevelsGained && now.PlaySeconds >= last.PlaySeconds,
                    $"stage {id}: a bound fell from {last} to {now} at {second} s");
                SaveAfterPlayRequest kept = ReportLimits.Clamp(Rules, Forged(id), second * 1000L, "forged");
                if (firstClear is null && !GameRules.IsEndless(stage) && SaveAfterPlayFunction.GoalReached(stage, kept))
                    firstClear = second;
                last = now;
            }
            if (GameRules.IsEndless(stage))
                continue;
            // Each goal is worth at least its content's own pace: a kill goal needs its enemies placed, a level goal its mana.
            Assert.NotNull(firstClear);
            double needs = stage.GoalType switch
            {
                StageData.Types.GoalType.Survive => stage.GoalValue,
                StageData.Types.GoalType.Kill => stage.GoalValue / 20.0,
                _ => 10,
            };
            Assert.True(firstClear >= needs, $"stage {id} ({stage.GoalType} {stage.GoalValue}) cleared by a forged report after {firstClear} s");
        }
    }

    [Fact]
    public void ChangedTablesChangeTheBounds()
    {
        GameTables shipped = s_shipped.Value;
        StageBalanceData balance = shipped.StageBalances.Single(b => b.ParentKey == "101");
        ReportBound before = Rules.RunBounds[101].At(60, false);

        // A spawn clock twice as slow, coins twice as rare, and an effect that runs the game at 1.5 times its speed.
        StageBalanceData slower = balance.Clone();
        slower.EnemyCreateDelay *= 2;
        slower.EnemyCreateDelayDec = 0;
        slower.EnemyCreateDelayDecNum = 0;
        slower.WeatherName = "";
        var pickups = shipped.FieldPickups.Select(p => p.Clone()).ToList();
        foreach (ItemInGame coin in pickups.Where(p => p.ItemEffect.Any(e => e.RewardType == ItemRewardType.Enumeration.Coin)))
            coin.Weight /= 2;
        var changed = new GameRules(new GameTables
        {
            Constants = shipped.Constants, Stages = shipped.Stages,
            StageBalances = [.. shipped.StageBalances.Where(b => b.ParentKey != "101"), slower],
            Spawns = shipped.Spawns, FieldPickups = pickups,
            RunEffects = [.. shipped.RunEffects, new Reward { RewardType = RewardType.Enumeration.Abilityeffect, RewardParameter1 = "AllyUnitVar_TimeSpeedRatio", RewardParameter2 = 50 }],
        });
        ReportBound after = changed.RunBounds[101].At(60, false);

        Assert.Equal(1.5f, changed.FastestTimeScale);
        Assert.True(after.Kills < before.Kills * 0.6, $"kills {before.Kills} -> {after.Kills} with a spawn clock twice as slow");
        Assert.True(after.Coins < before.Coins, $"coins {before.Coins} -> {after.Coins} with coins twice as rare");
        // 40 real seconds at 1.5 times the speed hold the 60 s of play.
        SaveAfterPlayRequest kept = ReportLimits.Clamp(changed, Forged(101), 40_000, "forged");
        Assert.Equal(60, kept.PlayTime);
        Assert.Equal(after.Kills, kept.KillCount);
    }

    [Fact]
    public void AForgedReportOnTheShippedServerIsPaidOnlyWhatThePlayCouldBring()
    {
        using var server = new TestServer(TestServer.ShippedTables(), start: DateTimeOffset.FromUnixTimeSeconds(1_790_000_000));
        var play = new Play(server);
        int coinsBefore = play.Stored.Coins;
        int gemsBefore = play.Stored.Amount(Wallet.Types.CurrencyType.Cash);

        Assert.True(play.Enter("101").Success);
        server.Clock.Advance(TimeSpan.FromSeconds(36));
        SaveAfterPlayRequest forged = Forged(101);
        forged.Uid = play.Uid;
        SaveAfterPlayResponse answer = play.Save(forged);

        Assert.True(answer.Success, answer.Message);
        ReportBound most = server.Rules.RunBounds[101].At(36, adFree: false);
        Assert.Equal(coinsBefore + most.Coins, play.Stored.Coins);
        Assert.Equal(gemsBefore + most.Gems, play.Stored.Amount(Wallet.Types.CurrencyType.Cash));
        Assert.False(answer.NewStage.Cleared, "a forged report cleared a stage of 180 s after 36 s");
        Assert.Equal(36, answer.NewStage.PlayTime);
    }
}
