/*
 * Checks what closing, skipping and rerolling an ability offer do to the mana, the remaining start
 * picks and the time scale. A skip refunds 25 % of the current cost and opens another offer if the
 * stock then covers that cost. End_Ability chooses its step by the page tag in
 * Z_Database.Scene_PresentAdd and returns true when it opens a further pick. An offer pauses the
 * run, so the time scale shows whether play has resumed.
 */
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities;

public sealed class SkipAndDispatchTests : AbilityLoopTest
{
    /// <summary>
    /// A quarter of 2202 is 550.5 and of 2206 is 551.5. Cutting off would give 551 for the second
    /// and rounding halves up 551 for the first, so only rounding to even passes both rows.
    /// </summary>
    [Theory]
    [InlineData(2202f, 550f)]
    [InlineData(2206f, 552f)]
    public void SkipRefundRoundsHalvesToEven(float cost, float refund)
    {
        StartRun();
        FillManaBar();
        // An empty stock makes the refund readable on its own and keeps it far below the cost, so
        // no new offer opens.
        Manager.AllyUnitGlobal_ManaStock = 0f;
        Manager.AllyUnitGlobal_ManaCost = cost;
        Loop.Button_AbilityExit();
        Assert.True(Manager.AllyUnitGlobal_ManaStock == refund, "25 % of " + cost + " refunded " + Manager.AllyUnitGlobal_ManaStock);
        Assert.False(Page.IsOpen, "an unpaid skip left the page open");
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time());
    }

    [Fact]
    public void PaidSkipOutsideTheStartPicksOffersOnceMore()
    {
        StartRun();
        FillManaBar();
        Manager.AllyUnitGlobal_ManaStock = 2000f;
        float cost = Manager.AllyUnitGlobal_ManaCost;
        Loop.Button_AbilityExit();

        Assert.True(Page.IsOpen, "a skip whose refund paid the cost offered nothing: the mana was lost");
        // The refund of 605 is a quarter of a cost of about 2420. The stock of 2000 alone would
        // not cover that, but 2605 does, and the cost is then taken off.
        Assert.Equal(2000f + 605f - cost, Manager.AllyUnitGlobal_ManaStock);
        Assert.True(Manager.AllyUnitGlobal_ManaCost == cost, "the paid skip raised the cost to " + Manager.AllyUnitGlobal_ManaCost);
        // Closing the extra offer must end the chain, or one paid skip would keep opening pages.
        Loop.CloseChoice();
        Assert.False(Page.IsOpen, "the paid skip led to more than one offer");
    }

    [Fact]
    public void PaidSkipDuringTheStartPicksKeepsTheRemainingPicks()
    {
        Z_Database.AllyUnitGlobal_StartAbilityNum = 2f;
        StartRun();
        Z_Database.ApplyStartAbilityNum = 2f;
        Z_Database.IsAbilityLevelUp = true;
        Loop.Create_Ability(false, null);
        Manager.AllyUnitGlobal_ManaStock = 2000f;
        Loop.Button_AbilityExit();
        // The mana paid for the next offer, so the count of start picks stays at 2. The unpaid
        // skip below lowers it to 1.
        Assert.Equal(2f, Z_Database.ApplyStartAbilityNum);
        Assert.True(Page.IsOpen, "the start pick after a paid skip did not open");

        // Unpaid, the same skip uses up a pick.
        Manager.AllyUnitGlobal_ManaStock = 0f;
        Loop.Button_AbilityExit();
        Assert.Equal(1f, Z_Database.ApplyStartAbilityNum);
        Assert.True(Page.IsOpen);
    }

    [Fact]
    public void AfterChoiceStepDispatchesOnThePageTag()
    {
        StartRun();
        // Time is stopped before each step, so a running time scale afterwards can only come from
        // End_Ability.
        SetTimeScale(0f);
        Z_Database.Scene_PresentAdd = V_Ability_Manager.TagArtifact;
        Assert.False(Loop.End_Ability(false));
        Assert.Equal("", Z_Database.Scene_PresentAdd);
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time());

        SetTimeScale(0f);
        Loop.Obj_CanvasAbilityFunction!.SetActive(true);
        Z_Database.Scene_PresentAdd = V_Ability_Manager.TagAbilityFunction;
        Assert.False(Loop.End_Ability(false));
        Assert.False(Loop.Obj_CanvasAbilityFunction.ActiveSelf, "the obelisk page stayed open");
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time());

        SetTimeScale(0f);
        // A tag that End_Ability does not know opens nothing and leaves time stopped.
        Z_Database.Scene_PresentAdd = "Elsewhere";
        Assert.False(Loop.End_Ability(false));
        Assert.True(Time() == 0f, "an unknown page tag resumed the run");

        Z_Database.Scene_PresentAdd = V_Ability_Manager.TagAbility;
        Z_Database.ApplyStartAbilityNum = 2f;
        Assert.True(Loop.End_Ability(false), "a remaining start pick did not open");
        Assert.Equal(1f, Z_Database.ApplyStartAbilityNum);
    }

    [Fact]
    public void RerollDrawsAFreshSetWithoutUsingAStartPick()
    {
        StartRun();
        Z_Database.ApplyStartAbilityNum = 0f;
        FillManaBar();
        // Only the number of cards is compared later, since a fresh draw may contain some of the
        // same ids.
        int[] before = Page.CardIds;
        Loop.Reroll_Ability();
        Assert.True(Page.IsOpen, "the reroll closed the offer");
        Assert.Equal(V_Ability_Manager.TagAbility, Z_Database.Scene_PresentAdd);
        Assert.Equal(before.Length, Page.CardIds.Length);
        Assert.Equal(0f, Time());
    }

    /// <summary>
    /// This method hides the engine's Time class inside the test, which is why the full name is
    /// needed here.
    /// </summary>
    private static float Time() => Ondravel.Engine.Time.TimeScale;

    private static void SetTimeScale(float scale) => Ondravel.Engine.Time.TimeScale = scale;
}
