/*
 * Follows the start of a run, fresh or resumed, up to the point where the battle plays or the
 * start gives up. OpenBattle takes a stage id, but a saved run set up beforehand by
 * MirrorASavedRun overrides it. The start resets the static run state, fills the effect lists,
 * reads the stage's balance data and may wait for an intro cut-scene. Values meant to influence
 * the start are therefore set before OpenBattle, and those the reset would wipe are set after it.
 */
using GameData;
using Ondravel.Engine;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Core.CutScenes;

namespace Ondravel.Game.Battle.Tests.Run;

public sealed class RunStartTests : BattleRunTest
{
    [Fact]
    public void FreshRunStartsWithItsCostsAndFullEffectPoolsAfterAnyRun()
    {
        // The second round is the real test: the lists and the play clock are static, so a start
        // that only added to them would show 400 hit sparks instead of 200.
        for (int run = 0; run < 2; run++)
        {
            C_Battle_Manager manager = OpenBattle("101");
            Assert.Equal(2200f, manager.AllyUnitGlobal_ManaCost);
            Assert.Equal(18.7f, manager.AllyUnitGlobal_ManaObtainLimit, 4);
            Assert.Equal(1, manager.AllyUnitGlobal_Level);
            Assert.Equal(-1, manager.EnemyLevelNum);
            // A frame may already have been counted during the opening, hence a small limit and
            // not 0.
            Assert.True(Z_Database.Game_DeathTime < 0.02f, "the play time of the previous run was kept: " + Z_Database.Game_DeathTime);
            Assert.Equal("Battle", Z_Database.Scene_Present);
            Assert.True(C_Battle_Manager.List_BulletHit_Empty.Count == 200, "hit sparks after run " + run + ": " + C_Battle_Manager.List_BulletHit_Empty.Count);
            Assert.True(C_Battle_Manager.List_MeteorLand_Empty.Count == 80, "landing marks after run " + run);
            Assert.True(C_Battle_Manager.List_BulletSmoke_Empty.Count == 800, "smokes after run " + run);
            Assert.True(C_Battle_Manager.List_ExplosionEnemy_Empty.Count == 100, "enemy blasts after run " + run);
            // Stage 101's enemy table replaces the drawn caps: unit 11 is {4, 40, 0}.
            Assert.Equal(4, manager.UnitEnemyWeightIncrement[11]);
            Assert.Equal(40, manager.UnitEnemy11MaxNum);
            // Lets the run gather play time, so the next round has something to clear.
            Host.RunSeconds(2);
        }
    }

    /// <summary>
    /// A negative land type asks for a random draw, and -5 must give 0 to 3. A positive one is
    /// fixed and counted from 1 in the table but from 0 in the manager, so 3 becomes 2.
    /// </summary>
    [Fact]
    public void NegativeLandTypeDrawsOnlyTheFirstKindsOverManySeeds()
    {
        var stage = new StageData { Id = "1", BonusPointPercentage = 0 };
        var balance = new StageBalanceData { ParentKey = "1", LandType = -5 };
        var seen = new HashSet<int>();
        C_Battle_Manager manager = null!;
        for (int seed = 0; seed < 200; seed++)
        {
            // Fixed seeds make the draws repeatable. The lambda sees the loop variable itself,
            // which is fine as the manager uses it before the loop moves on.
            C_Battle_Manager.RandomSource = () => new GameRandom(seed);
            manager = new Entity("Run" + seed).AddComponent<C_Battle_Manager>();
            manager.FirstStartManager(stage, balance);
            Assert.InRange(manager.LandType, 0, 3);
            seen.Add(manager.LandType);
        }
        // The range check alone would pass if one kind never came up, so the set of drawn kinds
        // has to be complete too.
        Assert.True(seen.SetEquals([0, 1, 2, 3]), "land types drawn for -5: " + string.Join(",", seen.Order()));

        balance.LandType = 3;
        manager.FirstStartManager(stage, balance);
        Assert.Equal(2, manager.LandType);
    }

    [Fact]
    public void ResumedRunTakesTheSavedStageAndRereadsTheEnemyTable()
    {
        // The saved run is on another stage than the one opened, which shows whose id wins.
        MirrorASavedRun("102");
        C_Battle_Manager manager = OpenBattle("101");

        Assert.True(Z_Database.Game_IsLoadAutoSave, "the saved-run flag was not read at the start");
        // The saved flag is used up by the start, and Game_IsLoadAutoSave carries the fact that
        // this run was resumed from then on.
        Assert.False(Z_Database.HasSavedGame, "the saved-run flag was not cleared at the start");
        Assert.Equal("102", manager.GameAreaID);
        StageBalanceData balance = StageManager.Instance.GetStageBalanceData("102")!;
        // Index 1 of the unit's data is its cap, here compared with the table of the saved stage
        // 102 and not of 101.
        Assert.Equal(balance.Enemies["Unit11"].Data[1], manager.UnitEnemy11MaxNum);
    }

    /// <summary>
    /// The stage names intro 1, stored under stage101_intro. A resumed run skips it and plays at
    /// once, while on a fresh run Battle_IsPlay stays false until the intro is done.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void IntroCutScenePlaysOnlyOnAFreshRun(bool resumed, bool plays)
    {
        Table("StageBalanceData_StageData", new StageData { Id = "901", WorldId = "9", GoalType = StageData.Types.GoalType.Survive, GoalValue = 60, CutSceneId = -1, CutSceneIntroId = 1 });
        Table("StageBalanceData_WorldData", new WorldData { Id = "9", InfiniteStageId = "999" });
        Table("StageBalanceData_StageBalanceData", new StageBalanceData { ParentKey = "901" });
        Table("StageBalanceData_SpawnData");
        if (resumed)
        {
            MirrorASavedRun("901");
        }
        C_Battle_Manager manager = OpenBattle("901");

        bool played = UserPrefs.GetInt(UIDialogManager.SeenFlagPrefix + "stage101_intro") != 0;
        Assert.True(played == plays, "intro cut-scene played: " + played + " on a " + (resumed ? "resumed" : "fresh") + " run");
        // A playing intro holds the start until it finishes.
        Assert.True(C_Battle_Manager.Battle_IsPlay != plays, "the battle began while its intro played");
    }

    [Fact]
    public void StartChoicesHoldBackTheBannerAndTheEnemyClock()
    {
        // Set before the opening, because the start reads the number of start picks from here.
        Z_Database.AllyUnitGlobal_StartAbilityNum = 2f;
        C_Battle_Manager manager = OpenBattle("101");
        // The ability manager's start copies the start picks; the reset set the counter itself back.
        Z_Database.ApplyStartAbilityNum = 2f;
        RunUntil(() => manager.StartStopGame, 120, "the first fade-in never ended");
        Host.Step();
        V_Ability_Manager abilities = manager.VAbilityManager!;
        Assert.Equal(1, abilities.OpenChoices);
        Assert.Equal(0f, Time.TimeScale);
        // Twice the wait used after the choices close, so a banner that ignored the open choice
        // would have appeared by now.
        Host.RunSeconds(3);
        Assert.False(manager.Obj_StageNumber!.ActiveSelf, "the stage banner showed while a start choice was open");
        Assert.Equal(-1, manager.EnemyLevelNum);

        // Two picks are offered one after the other: closing the first opens the second, so the
        // count stays at 1 and time stays frozen until the second is closed.
        abilities.CloseChoice();
        Assert.Equal(1, abilities.OpenChoices);
        abilities.CloseChoice();
        Assert.Equal(0, abilities.OpenChoices);
        Assert.Equal(1f, Time.TimeScale);
        Host.RunSeconds(1.5);
        Assert.True(manager.Obj_StageNumber.ActiveSelf, "the stage banner did not show once the choices closed");
        Assert.Equal(0, manager.EnemyLevelNum);
    }

    /// <summary>
    /// A missing stage must end the start without throwing: the id is found both in StartError and
    /// in the log, and the battle doesn't begin to play.
    /// </summary>
    [Fact]
    public void StageWithoutRecordsStopsTheStartNamingIt()
    {
        ExpectErrors();
        C_Battle_Manager manager = OpenBattle("404");
        Assert.False(manager.IsStarted, "a run started on a stage that does not exist");
        Assert.Contains("404", manager.StartError);
        Assert.Contains(Errors, e => e.Contains("404", StringComparison.Ordinal));
        Assert.False(C_Battle_Manager.Battle_IsPlay, "the battle plays without a stage");
    }
}
