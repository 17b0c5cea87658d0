/*
 * Tests what an enemy level changes: HP percent, spawn delays, the weights of the kinds, the rush
 * bonuses and the enemies' abilities. The first tests call EnemyLevelTick directly on a stage
 * whose clock has not started, so each tick stands alone. The later ones let the headless loop run
 * the clock and look at how a fresh and a resumed run begin. Their state lives in Manager and in
 * the static fields of Z_Database and C_Battle_Manager, set after the stage opens and before the
 * tick.
 */
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Enemies;

public sealed class EnemyClockTests : EnemyTest
{
    /// <summary>The stage opened with its void spawners out of reach: the void kinds have no templates here.</summary>
    private void OpenWithoutVoids()
    {
        OpenStage();
        // A tick compares the level with these numbers; 9999 lies above the levels used in these
        // tests.
        Manager.UnitEnemy20LevelNum = Manager.UnitEnemyVoidZoneLevel1Num = 9999;
    }

    // Columns: level, HP percent the level adds (with the tenth-level bonus where it applies).
    public static TheoryData<int, float> HpSteps => new()
    {
        { 23, 0f }, { 24, 1f }, { 30, 1f + 3f }, { 36, 2f }, { 60, 4f + 6f }, { 100, 7f + 10f }, { 110, 7f }, { 180, 20f },
    };

    [Theory]
    [MemberData(nameof(HpSteps))]
    public void EachLevelAddsItsHpStep(int level, float added)
    {
        OpenWithoutVoids();
        // The pool must not be empty, or the tick would add the 12 HP percent of the empty-pool
        // ability to the step. The single id 999 fills it without changing the HP ratio.
        Manager.List_ApplyEnemyAbilityPossible.Clear();
        Manager.List_ApplyEnemyAbilityPossible.Add(999);
        float before = Z_Database.EnemyUnitVar_HpMaxRatioU;
        Manager.EnemyLevelTick(level);
        Assert.True(Z_Database.EnemyUnitVar_HpMaxRatioU - before == added,
            "level " + level + " added " + (Z_Database.EnemyUnitVar_HpMaxRatioU - before) + " HP percent, not " + added);
    }

    /// <summary>
    /// The delay is shortened by the current decrement before the decrement itself shrinks: 1 →
    /// 0.95 → 0.91 → 0.88, while the decrement goes 0.05 → 0.04 → 0.03 → 0.02.
    /// </summary>
    [Fact]
    public void DelaysShortenToTheirFloorsAndManaAndVoidDelayStopAtTheirCaps()
    {
        OpenWithoutVoids();
        Manager.EnemyCreateDelay = 1f;
        Manager.EnemyCreateDelay_Dec = 0.05f;
        Manager.EnemyCreateDelay_DecNum = 0.01f;
        Manager.EnemyVoidCreateDelay = 0f;
        C_Battle_Manager.Time_EnemyManaObtainRatio = 0f;
        for (int i = 0; i < 3; i++)
            Manager.EnemyLevelTick(1);
        Assert.Equal(0.88f, Manager.EnemyCreateDelay, 5);
        Assert.Equal(0.02f, Manager.EnemyCreateDelay_Dec, 5);
        // With the three ticks above this makes 160.
        for (int i = 0; i < 157; i++)
            Manager.EnemyLevelTick(1);
        Assert.Equal(4f, Manager.EnemyVoidCreateDelay, 4);
        // Once the decrement is at its floor of 0.001, the delay needs about 830 ticks to get from
        // 0.85 to 0.02, so a shorter loop would not reach the floor.
        for (int i = 0; i < 1000; i++)
            Manager.EnemyLevelTick(1);
        Assert.Equal(0.02f, Manager.EnemyCreateDelay);
        Assert.Equal(0.001f, Manager.EnemyCreateDelay_Dec);
        Assert.Equal(400f, C_Battle_Manager.Time_EnemyManaObtainRatio);
    }

    /// <summary>
    /// The cap is tested before the increment is added. At level 9 the weight 10 is not above the
    /// cap of 10 and still grows to 15; at level 10 it is above and stays. A weight can thus pass
    /// its cap by up to one increment.
    /// </summary>
    [Fact]
    public void AKindGainsItsIncrementFromItsLevelWhileNotAboveItsCap()
    {
        OpenWithoutVoids();
        Manager.List_UnitEnemyDistribution.Clear();
        Manager.UnitEnemyWeightIncrement[14] = 5;
        Manager.UnitEnemy14MaxNum = 10;
        Manager.UnitEnemy14LevelNum = 7;
        Manager.UnitEnemy14Num = 0;
        int[] expected = [0, 5, 10, 15, 15];
        for (int level = 6; level <= 10; level++)
        {
            Manager.EnemyLevelTick(level);
            Assert.True(Manager.UnitEnemy14Num == expected[level - 6], "at level " + level + " the kind weighs " + Manager.UnitEnemy14Num);
        }
        // The weight is the number of times the kind stands in the bag, so a draw from the list
        // favours heavier kinds. Outside a rush the applied list has the same content.
        Assert.Equal(15, Manager.List_UnitEnemyDistribution.Count(k => k == 14));
        Assert.Equal(Manager.List_UnitEnemyDistribution, Manager.List_ApplyUnitEnemyDistribution);
    }

    [Fact]
    public void ATickDuringARushLeavesTheRushListAndOnlyAreaTwoGetsRushBonuses()
    {
        OpenWithoutVoids();
        // The value -1 is a marker: it shows whether a tick wrote the bonus.
        Manager.RushDelayBonus_Max = -1f;
        var rushList = new List<int> { 17, 17 };
        Manager.IsRushON = true;
        Manager.List_ApplyUnitEnemyDistribution = rushList;
        Manager.EnemyLevelTick(20);
        Assert.Same(rushList, Manager.List_ApplyUnitEnemyDistribution);
        Assert.Equal(-1f, Manager.RushDelayBonus_Max);

        // Same level again, now with the rush over and the area set to 2: the applied list is
        // replaced and both bonuses are written.
        Manager.IsRushON = false;
        Manager.GameAreaID = "2";
        Manager.EnemyLevelTick(20);
        Assert.NotSame(rushList, Manager.List_ApplyUnitEnemyDistribution);
        Assert.Equal(10f, Manager.RushDelayBonus_Max);
        Assert.Equal(2f, Manager.RushTimeBonus_Max);
    }

    [Fact]
    public void AnEmptyAbilityPoolGivesAbilityTwoHundredTwentyTwo()
    {
        OpenWithoutVoids();
        Manager.List_ApplyEnemyAbilityPossible.Clear();
        float hp = Z_Database.EnemyUnitVar_HpMaxRatioU, attack = Z_Database.EnemyUnitVar_AttackRatioU;
        // Level 1 has no HP step of its own, so the 12 and 8 percent come from the ability alone.
        Manager.EnemyLevelTick(1);
        Assert.Equal(hp + 12f, Z_Database.EnemyUnitVar_HpMaxRatioU);
        Assert.Equal(attack + 8f, Z_Database.EnemyUnitVar_AttackRatioU);
    }

    [Fact]
    public void AFreshRunDrawsItsStartAbilitiesClearsTheVariablesAndSavesOnOddLevels()
    {
        OpenStage();
        Manager.UnitEnemy20LevelNum = Manager.UnitEnemyVoidZoneLevel1Num = 9999;
        Manager.IsInvincible = true;
        // Nor a level-up's card page, which holds the clock until a card is taken: the kills fill the first level
        // well within this test's five intervals.
        Manager.AllyUnitGlobal_ManaCost = float.MaxValue;
        Z_Database.Game_BattleLevel = 2;
        // Two marked values: the start of a fresh run sets the flat attack back to 0 but leaves
        // the size ratio at 7.
        Z_Database.EnemyUnitVar_Attack = 50f;
        Z_Database.EnemyUnitVar_UnitSizeRatioU = 7f;
        int pool = Manager.List_ApplyEnemyAbilityPossible.Count;
        // The draws must leave something in the pool, or the empty-pool ability would mix in.
        Assert.True(pool > 2, "the enemy ability pool is nearly empty");
        RunUntil(() => Manager.EnemyLevelNum == 0, 200, "the enemy clock never started");

        Assert.Equal(2, Z_Database.List_EnemyAbilityLearn.Count);
        // Two abilities are learnt while the pool shrinks by one, so the pool's size does not tell
        // how many were drawn.
        Assert.Equal(pool - 1, Manager.List_ApplyEnemyAbilityPossible.Count);
        Assert.Equal(0f, Z_Database.EnemyUnitVar_Attack);
        Assert.Equal(7f, Z_Database.EnemyUnitVar_UnitSizeRatioU);
        int saves = Manager.AutoSavesStarted;
        var savedAt = new List<int>();
        // A second more than five intervals: a chest the character happens on stops the run while it opens.
        for (int i = 0; i < 5 * Manager.EnemyLevelUpInterval * 60 + 90; i++)
        {
            Host.Step();
            // The saves counted so far are the start value plus those noted, so a higher count
            // means a new save, noted with the level it began at.
            if (Manager.AutoSavesStarted > saves + savedAt.Count)
                savedAt.Add(Manager.EnemyLevelNum);
        }
        Assert.Equal([1, 3, 5], savedAt);
    }

    [Fact]
    public void AFreshRunWithAnEmptyPoolSkipsItsStartDraws()
    {
        OpenStage();
        Z_Database.Game_BattleLevel = 3;
        Manager.List_ApplyEnemyAbilityPossible.Clear();
        RunUntil(() => Manager.EnemyLevelNum == 0, 200, "the enemy clock never started");
        Assert.Empty(Z_Database.List_EnemyAbilityLearn);
        // The missing draws do not spare the enemies: the empty-pool ability still gives its 12
        // percent.
        Assert.Equal(12f, Z_Database.EnemyUnitVar_HpMaxRatioU);
    }

    [Fact]
    public void AResumedRunRepeatsTheStepsOfItsSavedLevelBeforeTheNext()
    {
        OpenWithoutVoids();
        Manager.IsInvincible = true;
        Z_Database.Game_IsLoadAutoSave = true;
        Manager.EnemyLevelNum = 30;
        Manager.EnemyVoidON = 1;
        Manager.UnitEnemyWeightIncrement[20] = 0;
        int pool = Manager.List_ApplyEnemyAbilityPossible.Count;
        float hp = Z_Database.EnemyUnitVar_HpMaxRatioU;
        // The level number is 30 from the outset and cannot show the first pass; the pool losing
        // an ability does.
        RunUntil(() => Manager.List_ApplyEnemyAbilityPossible.Count < pool, 200, "the enemy clock never made its first pass");

        Assert.Equal(30, Manager.EnemyLevelNum);
        Assert.Empty(Z_Database.List_EnemyAbilityLearn);
        // Level 30 adds 1 + 3 = 4 percent. The comparison is open upwards because the ability
        // drawn in the same pass may raise HP too.
        Assert.True(Z_Database.EnemyUnitVar_HpMaxRatioU - hp >= 1f + 3f, "the repeated level 30 did not add its HP step");
        // A tenth of a second beyond one interval is enough for the next level and too short for a
        // second one.
        Host.RunSeconds(Manager.EnemyLevelUpInterval + 0.1);
        Assert.Equal(31, Manager.EnemyLevelNum);
    }
}
