/*
 * Follows mana from its gain to a paid level, an opened card offer and the healing that comes with
 * it, including level-ups that arrive while an offer is open. Tests start a run, feed mana through
 * ManaGain or FillManaBar, and close offers with CloseChoice. Closing an offer raises the level
 * and brings up the next one waiting, so the order of filling and closing decides which price is
 * paid.
 */
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities;

public sealed class LevelUpTests : AbilityLoopTest
{
    public static TheoryData<int, bool, bool> DistinctIdCases => new()
    {
        // distinct ids in the pool, mana kept, offer opens and cost paid
        { 2, false, false },
        { 3, true, false },
        { 4, true, true },
    };

    [Theory]
    [MemberData(nameof(DistinctIdCases))]
    public void PoolSizeDecidesWhetherManaCountsAndTheLevelIsPaid(int distinct, bool opens, bool paid)
    {
        StartRun();
        // Puts every id in twice, so that 3 distinct ids make 6 entries. A check that counted
        // entries instead of distinct ids would give the wrong result.
        UsePool(Enumerable.Range(1, distinct).SelectMany(id => new[] { id, id }).ToArray());
        Loop.ManaGain(2500);

        Assert.True(Page.IsOpen == opens, distinct + " distinct ids: the offer open is " + Page.IsOpen);
        // The 2500 gained meets a first cost of 2200. Too small a pool loses the mana and leaves
        // 0, three ids open the offer but leave all 2500 unpaid, and four pay, leaving 300 and
        // raising the cost by a tenth to 2420.
        float expectedStock = !opens ? 0f : paid ? 300f : 2500f;
        Assert.True(Manager.AllyUnitGlobal_ManaStock == expectedStock, distinct + " distinct ids left a stock of " + Manager.AllyUnitGlobal_ManaStock);
        Assert.True(Manager.AllyUnitGlobal_ManaCost == (paid ? 2420f : 2200f), distinct + " distinct ids left a cost of " + Manager.AllyUnitGlobal_ManaCost);
        if (opens)
        {
            Assert.Equal(0f, TimeScale);
            Assert.Equal(Math.Min(distinct, 3), Page.Plates.Count);
        }
    }

    [Fact]
    public void CostGrowsElevenPercentPerLevelInSinglePrecision()
    {
        StartRun();
        // Built with float arithmetic throughout because the costs are compared exactly; the same
        // sum in double could differ in the last digits. The first step goes to 2420, and the 11
        // percent growth starts from there.
        float[] expected = [2420f, 2420f * MathF.Pow(1.11f, 1), 2420f * MathF.Pow(1.11f, 2)];
        for (int level = 1; level <= 3; level++)
        {
            Assert.Equal(level, Manager.AllyUnitGlobal_Level);
            FillManaBar();
            Assert.True(Manager.AllyUnitGlobal_ManaCost == expected[level - 1], "cost after the level-up at level " + level + ": " + Manager.AllyUnitGlobal_ManaCost);
            Assert.Equal(expected[level - 1] * Manager.GetAllyUnitGlobal_ManaObtainLimitRatio(), Manager.AllyUnitGlobal_ManaObtainLimit, 3);
            // The level goes up when the choice closes, so without this the next bar would be
            // filled at the old level and price.
            Loop.CloseChoice();
        }
        // Plain numbers check the expected values themselves: 2420 x 1.11 = 2686.2, and x 1.11
        // again = 2981.68.
        Assert.Equal(2686.2f, expected[1], 1);
        Assert.Equal(2981.68f, expected[2], 2);
        Assert.InRange(Manager.AllyUnitGlobal_ManaStock, 0f, 1f);
    }

    [Theory]
    [InlineData(2.5f, 52f)]
    [InlineData(3.5f, 54f)]
    public void LevelUpHealRoundsHalvesToEven(float levelHpPercent, float hpAfter)
    {
        StartRun();
        C_Battle_AllyUnit unit = Manager.AllyUnit!;
        unit.applyStat.HpMax = 100f;
        C_Battle_AllyUnit.Unit_Hp = 50f;
        Z_Database.AllyUnitVar_LevelHpNum = levelHpPercent;
        // At 2.5 percent of 100 the heal is 2.5, rounded to the even 2, giving 52; 3.5 rounds to
        // 4, giving 54. Rounding halves upwards would give 53 in the first case.
        FillManaBar();
        Assert.True(C_Battle_AllyUnit.Unit_Hp == hpAfter, levelHpPercent + " % of " + unit.HpMax + " healed to " + C_Battle_AllyUnit.Unit_Hp);
    }

    [Fact]
    public void LevelUpWhileAChoiceIsOpenIsOfferedWhenThatChoiceCloses()
    {
        StartRun();
        FillManaBar();
        Assert.True(Page.IsOpen, "the first level-up opened no offer");
        // A pickup's mana arriving while the offer is open still pays the next level.
        FillManaBar();
        Assert.Equal(1, Loop.PendingLevelUps);
        // The level is raised by the pick, so both level-ups were paid at level 1's price.
        Assert.Equal(2420f, Manager.AllyUnitGlobal_ManaCost);
        Assert.Equal(0f, Manager.AllyUnitGlobal_ManaStock);

        // The first close must bring up the waiting offer at once, with time still stopped and the
        // waiting count back at 0.
        Loop.CloseChoice();
        Assert.True(Page.IsOpen, "the level-up paid while a choice was open was never offered");
        Assert.Equal(0f, TimeScale);
        Assert.Equal(0, Loop.PendingLevelUps);

        Loop.CloseChoice();
        Assert.False(Page.IsOpen, "a third offer opened for two level-ups");
        Assert.Equal(C_Battle_Manager.RunningTimeScale, TimeScale);
        // Two closed offers raise the level from 1 to 3.
        Assert.Equal(3, Manager.AllyUnitGlobal_Level);
    }

    [Fact]
    public void LevelUpKeptBackIsDroppedOnceTheRunIsOver()
    {
        StartRun();
        FillManaBar();
        FillManaBar();
        // The run ends while one offer is open and another waits. Closing the open one must then
        // empty the queue without showing the second.
        C_Battle_Manager.Battle_IsPlay = false;
        Loop.CloseChoice();
        Assert.False(Page.IsOpen, "an offer opened after the run ended");
        Assert.Equal(0, Loop.PendingLevelUps);
    }

    [Fact]
    public void DeadCharacterGainsNoMana()
    {
        StartRun();
        C_Battle_AllyUnit.Unit_IsLive = false;
        // The 5000 is more than twice the first cost, so a living character would have levelled
        // up; an empty stock shows that the gain itself was refused.
        Loop.ManaGain(5000);
        Assert.Equal(0f, Manager.AllyUnitGlobal_ManaStock);
        Assert.False(Page.IsOpen, "a fallen character was offered cards");
    }
}
