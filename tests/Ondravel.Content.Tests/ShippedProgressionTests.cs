/*
 * Seals the game's real source tables into a temporary workspace and walks through them with the
 * game's own data managers. The constructor does the sealing and switches the loader to the
 * result, and the tests then only read through the managers' Instance properties. They look for
 * gaps a player would run into: stages that cannot be reached, levels out of order, missing
 * upgrades or rewards. Dispose clears the shared managers again before the workspace goes away.
 */
using GameData;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tests.Fixtures;
using Ondravel.Engine;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;

namespace Ondravel.Content.Tests;

/// <summary>The shipped tables, read through the game's own managers, make a progression a player can walk.</summary>
[Collection(ContentStatics.Name)]
public sealed class ShippedProgressionTests : IDisposable
{
    private readonly ContentWorkspace _workspace = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the sealing is repeated per test. The
    /// assertion stops a test early when the content does not seal, before missing tables could
    /// cause misleading failures.
    /// </summary>
    public ShippedProgressionTests()
    {
        var options = new SealOptions(_workspace.Shipped, Path.Combine(SealOptions.SourceRoot, "tables"),
            Path.Combine(SealOptions.SourceRoot, TableKeySource.KeyFileName), SealOptions.DefaultProject, "1.0.0", null);
        int exitCode = SealCommand.Run(options, GameTables.Catalog, ContentChecks.All, _workspace.Output, _workspace.Errors);
        Assert.True(exitCode == 0, "the game's content does not seal:\n" + _workspace.Errors);
        _workspace.UseAsGameData();
        // The resets come after the switch to the new data, so these managers are built from the
        // tables just sealed and not from what an earlier test left behind.
        EngineState.Reset();
        StageManager.Reset();
        CharacterDataManager.Reset();
        RankDataManager.Reset();
        JournalDataManager.Reset();
    }

    /// <summary>
    /// Clears the same shared state as the constructor, so later tests do not inherit managers
    /// filled from these tables. The workspace goes last.
    /// </summary>
    public void Dispose()
    {
        EngineState.Reset();
        StageManager.Reset();
        CharacterDataManager.Reset();
        RankDataManager.Reset();
        JournalDataManager.Reset();
        _workspace.Dispose();
    }

    [Fact]
    public void EveryWorldIsAChainFromItsFirstStageToItsEndlessOne()
    {
        StageManager stages = StageManager.Instance;
        Assert.True(stages.GetWorldCount() >= 2, "fewer than two worlds");
        var goals = new HashSet<StageData.Types.GoalType>();
        foreach (WorldData world in stages.GetWorlds())
        {
            var user = new User();
            // Records the stages in the order the game offers them. It also ends the walk: when a
            // cleared stage is offered again, as an endless one may be, the loop stops instead of
            // running forever. For stages A, B and an endless C the list becomes A, B, C.
            var walked = new List<string>();
            // Clear the current stage until the chain ends, as a player would.
            for (StageData? current = stages.GetCurrentStageForUser(user, world); current is not null && !walked.Contains(current.Id);
                 current = stages.GetCurrentStageForUser(user, world))
            {
                walked.Add(current.Id);
                goals.Add(current.GoalType);
                // User stages are keyed by number, so a stage id has to parse as an integer.
                user.Stages[int.Parse(current.Id, System.Globalization.CultureInfo.InvariantCulture)] = new UserStageData { Cleared = true };
            }
            List<string> all = stages.GetStagesByWorldId(world.Id)!.Select(s => s.Id).ToList();
            Assert.True(all.Count is >= 3 and <= 5, $"world {world.Id} has {all.Count} stages");
            // Both lists are sorted, so this compares which stages were reached and not their
            // order. A stage that is never offered shows up as missing from the walk.
            Assert.True(all.Order(StringComparer.Ordinal).SequenceEqual(walked.Order(StringComparer.Ordinal)),
                $"world {world.Id}: clearing stage after stage reaches [{string.Join(", ", walked)}] of [{string.Join(", ", all)}]");
            // The last stage walked must be the one the world names as infinite, and the stage's
            // own data must agree. The checks above guarantee that the walk is not empty.
            Assert.True(walked[^1] == world.InfiniteStageId && StageDataUtils.IsInfiniteStage(stages.GetStageById(walked[^1])),
                $"world {world.Id} does not end in its endless stage");
        }
        // Goals are gathered across all worlds, so a single world need not offer the three kinds.
        Assert.True(goals.IsSupersetOf([StageData.Types.GoalType.Survive, StageData.Types.GoalType.Kill, StageData.Types.GoalType.Level]),
            "the stages do not cover the survive, kill and level goals");
    }

    [Fact]
    public void EveryStageHasItsBalanceAndAFullEnemyMix()
    {
        StageManager stages = StageManager.Instance;
        foreach (StageData stage in stages.IEnumerableStageData)
        {
            StageBalanceData balance = stages.GetStageBalanceData(stage.Id)!;
            Assert.True(balance is not null && balance.Enemies.Count == 12, $"stage {stage.Id} lacks its balance or a spawn slot");
            Assert.True(balance.MaxEnemyUnit > 0 && balance.EnemyLevelUpInterval > 0 && balance.EnemyCreateDelay > 0,
                $"stage {stage.Id} spawns nothing or never levels its enemies");
            // At least one enemy entry needs a positive first value and a zero third value, which
            // is the test's measure of an enemy being present from the start.
            Assert.True(balance.Enemies.Values.Any(e => e.Data[0] > 0 && e.Data[2] == 0), $"stage {stage.Id} has no enemy from the start");
            Assert.StartsWith("Play_Weather_Area0", balance.WeatherName);
            Assert.Contains(stage.StageClearRewards, r => r.RewardType == RewardType.Enumeration.Currency && r.RewardParameter2 > 0);
        }
    }

    [Fact]
    public void CharactersStartWithASpellAndClimbOneLadder()
    {
        CharacterDataManager characters = CharacterDataManager.Instance;
        Assert.NotNull(characters.GetInfo(93));
        // Starting below zero lets level 1 require 0 experience. After that the requirement must
        // rise strictly: 0, 100, 100 would fail at level 3.
        int previous = -1;
        for (int level = 1; level <= characters.GetMaxLevel(); level++)
        {
            CharacterUpgradeInfo row = characters.GetLevelInfo(level)!;
            Assert.True(row is not null && row.RequiredExp > previous && row.ExpCrystalRatio > 0, $"level {level} breaks the ladder");
            previous = row.RequiredExp;
        }
        // Looks at the abilities granted exactly at level 1, where a character without
        // AllyAbilityLearn would begin with no spell.
        foreach (CharacterGeneral character in characters.GetInfo())
            Assert.Contains(characters.GetCharacterAbilityOnExactLevel(character.CharacterId, 1, null, null), r => r.RewardParameter1 == "AllyAbilityLearn");
        Assert.NotEmpty(characters.GetCharacterPossesedBenefits(characters.GetInfo().Select(c => new CharacterData { Id = c.CharacterId, Level = 1 })));
    }

    [Fact]
    public void EveryArtifactCanBeUpgradedToItsRaritysLastGrade()
    {
        ArtifactDataManager artifacts = ArtifactDataManager.Instance;
        List<ArtifactGeneral> all = artifacts.GetArtifacts();
        // Pins the set of rarities: 1 to 4 must all occur, and no other value may.
        Assert.Equal([1, 2, 3, 4], all.Select(a => a.Rarity).Distinct().Order());
        foreach (ArtifactGeneral artifact in all)
        {
            int max = artifacts.GetArtifactMaxGrade(artifact.Rarity);
            for (int grade = 1; grade <= max; grade++)
            {
                Assert.True(artifacts.GetBenefit(artifact.ArtifactId, grade) is not null && artifacts.GetOwnBenefit(artifact.ArtifactId, grade) is not null,
                    $"artifact {artifact.ArtifactId} has no effects at grade {grade}");
                // Grade 1 is where an artifact begins, so the condition stops there without
                // looking up an upgrade row. From grade 2 on, the row for that rarity and grade
                // must ask for at least one copy.
                Assert.True(grade == 1 || artifacts.GetArtifactUpgradeInfo((artifact.Rarity, grade))!.ReqCount > 0,
                    $"raising artifact {artifact.ArtifactId} to grade {grade} needs no copies");
            }
            Assert.NotNull(artifacts.GetArtifactValuePerRarity(artifact.Rarity));
        }
    }

    [Fact]
    public void DailyAndSeasonTablesHoldWhatTheirPagesShow()
    {
        DailyAttendanceDataManager attendance = DailyAttendanceDataManager.Instance;
        // The number of days announced must equal the number of rewards, or the attendance page
        // would have days and rewards that do not match.
        Assert.Equal(attendance.GetDailyAttendanceListCount("ATTENDANCE_01"), attendance.GetDailyAttendanceRewards("ATTENDANCE_01").Count);
        // Follows the link from quest DQ_001 to its reward row, so a missing quest or a dangling
        // reward id both fail.
        Assert.NotNull(DailyQuestManager.Instance.GetDailyQuestRewardData(DailyQuestManager.Instance.GetDailyQuestData("DQ_001")!.DailyQuestReward));
        Assert.Contains(ShopProductDataManager.Instance.GetProductList().Values, p => p.ProductId == "SHOP000_1" && p.AdMaxStackCount > 0);
        RankDataManager ranks = RankDataManager.Instance;
        Assert.NotNull(ranks.GetNextSeasonData(1));
        Assert.True(ranks.GetRankRewardBySeason(2, "2").Count() == 10, "season 2 does not reward ten places of world 2");
        // The journal is searched by reward, using the same unlock key for world 2 that
        // ContentUnlocks builds.
        Assert.NotNull(JournalDataManager.Instance.GetByReward(RewardType.Enumeration.Unlock, ContentUnlocks.AsKeyWorld("2"), 0));
    }
}
