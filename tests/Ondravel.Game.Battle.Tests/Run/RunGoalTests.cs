/*
 * Checks how a run's goal, score, reward points and best score are worked out, and what End_Battle
 * does with them. The goal and closing cut-scene tests put made-up stages into the data tables,
 * while the reward and best-score tests use stages 101 and 102. Progress is written straight into
 * the static Z_Database counters or the manager's fields instead of being played out, so it has to
 * be set after OpenBattle and before the call under test. Run opens a battle that must have
 * started, and Apply picks the counter that a goal type reads.
 */
using GameData;
using Ondravel.Engine;
using GoalType = GameData.StageData.Types.GoalType;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Core.CutScenes;

namespace Ondravel.Game.Battle.Tests.Run;

/// <summary>
/// A goal value above 0 is counted down, while 0 and -1 take the infinite text and count up.
/// Survive 300 at 120.4 s leaves 179.6 s, shown as 02:59, and scores 120 because fractions are
/// dropped. Kill 100 at 130 shows 0 left, not -30, but still scores 130. Apart from None, a goal of
/// 0 is reached at once and -1 is not reached.
/// </summary>
public sealed class RunGoalTests : BattleRunTest
{
    // Columns: goal type, goal value, progress (seconds, kills, artifacts, items or level), expected key,
    // expected amount in the text, reached, score.
    public static TheoryData<GoalType, int, float, string, string, bool, float> Goals => new()
    {
        { GoalType.Survive, 300, 120.4f, "${stages.progress.Survive}", "02:59", false, 120f },
        { GoalType.Survive, 300, 300f, "${stages.progress.Survive}", "00:00", true, 300f },
        { GoalType.Survive, 0, 5.5f, "${stages.progress.Survive.infinite}", "00:05", true, 5f },
        { GoalType.Survive, -1, 65f, "${stages.progress.Survive.infinite}", "01:05", false, 65f },
        { GoalType.Kill, 100, 130f, "${stages.progress.Kill}", "0", true, 130f },
        { GoalType.Kill, 0, 0f, "${stages.progress.Kill.infinite}", "0", true, 0f },
        { GoalType.Kill, -1, 7f, "${stages.progress.Kill.infinite}", "7", false, 7f },
        { GoalType.EarnArtifact, 3, 1f, "${stages.progress.EarnArtifact}", "2", false, 1f },
        { GoalType.EarnArtifact, 0, 0f, "${stages.progress.EarnArtifact.infinite}", "0", true, 0f },
        { GoalType.EarnArtifact, -1, 2f, "${stages.progress.EarnArtifact.infinite}", "2", false, 2f },
        { GoalType.EarnItem, 25, 25f, "${stages.progress.EarnItem}", "0", true, 25f },
        { GoalType.EarnItem, 0, 0f, "${stages.progress.EarnItem.infinite}", "0", true, 0f },
        { GoalType.EarnItem, -1, 4f, "${stages.progress.EarnItem.infinite}", "4", false, 4f },
        // A level goal scores the levels gained, as its text counts them.
        { GoalType.Level, 10, 4f, "${stages.progress.Level}", "7", false, 3f },
        { GoalType.Level, 10, 11f, "${stages.progress.Level}", "0", true, 10f },
        { GoalType.Level, 0, 1f, "${stages.progress.Level.infinite}", "1", true, 0f },
        { GoalType.Level, -1, 3f, "${stages.progress.Level.infinite}", "3", false, 2f },
        { GoalType.None, 50, 12.7f, "${stages.progress.None}", "", false, 12f },
        { GoalType.None, 0, 12.7f, "${stages.progress.None.infinite}", "", false, 12f },
        { GoalType.None, -1, 12.7f, "${stages.progress.None.infinite}", "", false, 12f },
    };

    /// <summary>
    /// The level rows differ by one between text and score. Level 4 means 3 levels gained, so a
    /// goal of 10 shows 7 left and scores 3. With an infinite goal the text shows the level itself:
    /// level 3 reads 3 and scores 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Goals))]
    public void GoalTextTestAndScoreFollowTheGoalType(GoalType type, int goal, float progress, string key, string amount, bool reached, float score)
    {
        // The brackets mark where the amount begins and ends, so a wrong or unformatted amount
        // can't pass. Registering the expected key alone also ties the result to that key.
        UseEnglishTexts((key, "[{0}]"));
        // The cut-scene ids of -1 keep an intro from holding the start and a closing scene from
        // holding the results.
        Table("StageBalanceData_StageData", new StageData { Id = "901", WorldId = "9", GoalType = type, GoalValue = goal, CutSceneId = -1, CutSceneIntroId = -1 });
        // The world's endless stage is 999, so 901 is judged by its own goal type and not by the
        // endless rule.
        Table("StageBalanceData_WorldData", new WorldData { Id = "9", InfiniteStageId = "999" });
        Table("StageBalanceData_StageBalanceData", new StageBalanceData { ParentKey = "901" });
        Table("StageBalanceData_SpawnData");
        C_Battle_Manager manager = Run("901");
        Apply(manager, type, progress);

        manager.UpdateStageGoalProgress();
        // An empty amount stands for a text whose placeholder is left unfilled, as the None goal
        // does, so the raw [{0}] is expected.
        Assert.Equal(amount.Length == 0 ? "[{0}]" : "[" + amount + "]", manager.Text_Score!.Text);
        Assert.True(manager.CheckReachedStageGoal() == reached, type + " " + goal + " at " + progress + ": reached should be " + reached);
        Assert.Equal(score, manager.GetAreaScore());
    }

    /// <summary>
    /// Stage 999 is the one its world names as InfiniteStageId, and that outranks its Kill type: 61
    /// seconds read as 01:01 and no kill count appears. The goal of -1 keeps it unreached.
    /// </summary>
    [Fact]
    public void EndlessStageUsesTheSurviveTextsWhateverItsType()
    {
        UseEnglishTexts(("${stages.progress.Survive.infinite}", "Survived {0}"));
        Table("StageBalanceData_StageData", new StageData { Id = "999", WorldId = "9", GoalType = GoalType.Kill, GoalValue = -1, CutSceneId = -1, CutSceneIntroId = -1 });
        Table("StageBalanceData_WorldData", new WorldData { Id = "9", InfiniteStageId = "999" });
        Table("StageBalanceData_StageBalanceData", new StageBalanceData { ParentKey = "999" });
        Table("StageBalanceData_SpawnData");
        C_Battle_Manager manager = Run("999");
        Z_Database.Game_DeathTime = 61f;
        manager.UpdateStageGoalProgress();
        Assert.Equal("Survived 01:01", manager.Text_Score!.Text);
        Assert.False(manager.CheckReachedStageGoal(), "an endless stage's goal was reached");
    }

    // Columns: bonus rate, ad-free, point bonus, time points, kill points, gold, expected reward points.
    public static TheoryData<int, bool, bool, float, float, int, int> Rewards => new()
    {
        { 10, false, false, 40f, 20f, 0, 66 },
        { 10, false, false, 40f, 20f, 15, 81 },
        // The older profile's two unlock flags are plain file values: they raise nothing.
        { 10, true, true, 40f, 20f, 0, 66 },
        { 0, false, false, 0f, 0f, 0, 0 },
    };

    /// <summary>
    /// The bonus rate is a percentage on time and kill points, and gold is added afterwards: (40 +
    /// 20) * 1.1 = 66, then 15 gold gives 81. Raising the gold as well would give 82.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewards))]
    public void RewardPointsAddTheRunsRatesAndGold(int bonus, bool adFree, bool pointBonus, float time, float kills, int gold, int expected)
    {
        C_Battle_Manager manager = OpenBattle("101");
        manager.BounsPointRate = bonus;
        Z_Database.IAP_DestroyAD = adFree;
        Z_Database.IAP_PointBonus = pointBonus;
        manager.Time_RewardPoint = time;
        C_Battle_Manager.Kill_RewardPoint = kills;
        manager.Reward_ItemCellPoint = gold;
        int before = Z_Database.Game_Point;

        manager.End_Battle();
        Assert.Equal(expected, manager.RewardPoint);
        Assert.Equal(before + expected, Z_Database.Game_Point);
        // Practice points are 4 percent of the reward without its gold, rounded down: 66 * 0.04 =
        // 2.64 gives 2, with or without the 15 gold.
        Assert.Equal((int)MathF.Floor((expected - gold) * 0.04f), manager.RewardPoint_Practice);
    }

    // Columns: stage, stored best, play seconds, kills, expected best.
    public static TheoryData<string, int, float, int, int> Bests => new()
    {
        { "101", 100, 123.5f, 0, 124 },
        { "101", 100, 122.5f, 0, 122 },
        { "101", 200, 150f, 0, 200 },
        { "101", 0, 1000000f, 0, 0 },
        { "102", 10, 500f, 25, 25 },
        { "102", 10, 500f, 9999999, 10 },
    };

    /// <summary>
    /// Stage 101 is scored by seconds and 102 by kills. Halves round to the even number, so 123.5
    /// becomes 124 but 122.5 becomes 122. A score beyond its cap is dropped, not cut down to the
    /// cap: 1000000 seconds leave a best of 0 at 0, and 9999999 kills leave 10 at 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bests))]
    public void BestScoreKeepsTheBetterRunWithinItsCaps(string stage, int best, float seconds, int kills, int expected)
    {
        C_Battle_Manager manager = OpenBattle(stage);
        Z_Database.AreaBestScoreNum[stage] = best;
        Z_Database.Game_DeathTime = seconds;
        Z_Database.Game_DeathMonsterNum = kills;
        manager.End_Battle();
        Assert.Equal(expected, Z_Database.AreaBestScoreNum[stage]);
    }

    /// <summary>
    /// The battle starts on a real stage and loses it just before the end, so the stage lookup in
    /// End_Battle finds nothing. The 100 time points would show up in the reward if scoring went on
    /// regardless, and the player must still get to the results page.
    /// </summary>
    [Fact]
    public void EndWithoutAStageScoresNothingAndStillOpensTheResults()
    {
        C_Battle_Manager manager = OpenBattle("101");
        manager.Time_RewardPoint = 100f;
        manager.GameAreaID = "404";
        manager.End_Battle();
        Assert.Equal(0, manager.RewardPoint);
        Assert.Equal(0, Z_Database.Game_Point);
        Assert.False(Z_Database.AreaBestScoreNum.ContainsKey("404"), "a best score was kept for a stage that does not exist");
        Assert.Equal(1, manager.ResultsOpened);
    }

    [Fact]
    public void SecondEndOfRunChangesNothing()
    {
        C_Battle_Manager manager = OpenBattle("101");
        // Points worth having make a second payout visible; with a reward of 0 both totals would
        // match anyway.
        manager.Time_RewardPoint = 100f;
        manager.End_Battle();
        int points = Z_Database.Game_Point;
        manager.End_Battle();
        Assert.Equal(points, Z_Database.Game_Point);
        Assert.Equal(1, manager.ResultsOpened);
        Assert.True(manager.GameOverPanel!.Entity.ActiveSelf, "the results page is not shown");
    }

    /// <summary>
    /// Level 11 means 10 levels gained, which meets the goal of 10, while level 4 means 3 and falls
    /// short.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(4, false)]
    public void ClosingCutSceneOnlyPlaysOnAReachedGoal(int level, bool plays)
    {
        Table("StageBalanceData_StageData", new StageData { Id = "901", WorldId = "9", GoalType = GoalType.Level, GoalValue = 10, CutSceneId = 2, CutSceneIntroId = -1 });
        Table("StageBalanceData_WorldData", new WorldData { Id = "9", InfiniteStageId = "999" });
        Table("StageBalanceData_StageBalanceData", new StageBalanceData { ParentKey = "901" });
        Table("StageBalanceData_SpawnData");
        C_Battle_Manager manager = Run("901");
        manager.AllyUnitGlobal_Level = level;
        manager.End_Battle();

        // The seen flag serves as proof that the scene played. CutSceneId 2 belongs to the scene
        // named stage103_clear, so the two must be changed together.
        bool played = UserPrefs.GetInt(UIDialogManager.SeenFlagPrefix + "stage103_clear") != 0;
        Assert.True(played == plays, "closing cut-scene played: " + played + " at level " + level);
        // The results wait for a playing cut-scene and open at once without one.
        Assert.Equal(plays ? 0 : 1, manager.ResultsOpened);
    }

    /// <summary>
    /// Stops at a failed start with the manager's own error, so that a mistake in the test tables
    /// isn't reported as a wrong score or text later on.
    /// </summary>
    private C_Battle_Manager Run(string stageId)
    {
        C_Battle_Manager manager = OpenBattle(stageId);
        Assert.True(manager.IsStarted, manager.StartError);
        return manager;
    }

    /// <summary>
    /// Must run after the battle has opened, since the start resets the run's counters. Casting to
    /// int drops fractions.
    /// </summary>
    private static void Apply(C_Battle_Manager manager, GoalType type, float progress)
    {
        switch (type)
        {
            case GoalType.Kill:
                Z_Database.Game_DeathMonsterNum = (int)progress;
                break;
            case GoalType.EarnArtifact:
                // Progress is the number of entries in the list, not of different ids: the same id
                // repeated three times counts as three artifacts. Items work the same way below.
                Z_Database.Analytics_ArtifactGain.AddRange(Enumerable.Repeat(1, (int)progress));
                break;
            case GoalType.EarnItem:
                Z_Database.Analytics_ItemGainAll.AddRange(Enumerable.Repeat(1, (int)progress));
                break;
            case GoalType.Level:
                manager.AllyUnitGlobal_Level = (int)progress;
                break;
            // Survive reads the play clock, and None shares this branch because its score is also
            // the whole seconds played.
            default:
                Z_Database.Game_DeathTime = progress;
                break;
        }
    }
}
