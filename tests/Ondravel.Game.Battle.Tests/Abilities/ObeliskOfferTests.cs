/*
 * Tests the offer to fuse two mastered abilities into an obelisk: when it opens, what accepting or
 * declining does, and how it shares the stopped time with the card choice. The constructor
 * supplies three recipes with overlapping ingredients. Master adds mastered ids and updates the
 * list of possible fusions, OpenOffer starts the offer, and the two button calls answer it. The
 * answers arrive in _closes through the callback.
 */
using GameData;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities;

public sealed class ObeliskOfferTests : AbilityLoopTest
{
    /// <summary>
    /// Holds one entry per answered offer, true for accepted and false for declined, so its length
    /// also shows that the callback ran once. The test framework builds a new instance for each
    /// test, so it starts empty.
    /// </summary>
    private readonly List<bool> _closes = new();

    public ObeliskOfferTests()
    {
        // 53 fuses 2 and 3, 58 fuses 1 and 4, 61 fuses 2 and 1.
        Table("ObeliskInGame_ObeliskInGameGeneral",
            Obelisk(53, 2, 3), Obelisk(58, 1, 4), Obelisk(61, 2, 1));
    }

    private static ObeliskInGameGeneral Obelisk(int id, int first, int second) => new()
    {
        AbilityId = id,
        AbilityName = "${ability." + id + ".name}",
        AbilityType = AbilityType.Enumeration.Obelisk,
        AbilityMaxLevel = 1,
        PrimaryIngredientId = first,
        SecondaryIngredientId = second,
    };

    /// <summary>
    /// The possible fusions are worked out from the mastered ids, so the update has to follow the
    /// addition; without it the new ids would not yet count.
    /// </summary>
    private void Master(params int[] ids)
    {
        C_Battle_Manager.List_AbilityFunction_MasterID.AddRange(ids);
        V_Ability_Manager.UpdateAbilityFunctionList();
    }

    private void OpenOffer() => Loop.Start_AbilityFunction(_closes.Add);

    [Fact]
    public void WithoutAMasteredPairNothingOpensAndTheCallbackIsNeverCalled()
    {
        StartRun();
        // Both ids are ingredients, but of different recipes: 53 still lacks 3, and 58 and 61 lack
        // 1.
        Master(2, 4);
        OpenOffer();
        Assert.False(Loop.Obj_CanvasAbilityFunction!.ActiveSelf, "an obelisk was offered without a mastered pair");
        Assert.Empty(_closes);
        Assert.Equal(C_Battle_Manager.RunningTimeScale, TimeScale);
        Assert.NotEqual(V_Ability_Manager.TagAbilityFunction, Z_Database.Scene_PresentAdd);
    }

    [Fact]
    public void DeclinedObeliskIsNeverOfferedAgainInTheRun()
    {
        StartRun();
        Master(2, 3);
        Assert.Equal([53], C_Battle_Manager.List_AbilityFunction_ApplyID);
        OpenOffer();
        Assert.True(Loop.Obj_CanvasAbilityFunction!.ActiveSelf, "the offer page did not open");
        Assert.Equal(0f, TimeScale);
        Assert.Equal(53, Loop.AbilityFunctionPanel!.AbilityFunctionId);

        Loop.Button_AbilityFunction_Exit();
        Assert.Equal([false], _closes);
        Assert.False(Loop.Obj_CanvasAbilityFunction.ActiveSelf, "the declined offer stayed open");
        Assert.Equal(C_Battle_Manager.RunningTimeScale, TimeScale);
        // All four ingredients are now mastered, so 53's pair is still complete. It is missing
        // from the list because it was declined, while 58 and 61 become possible.
        Master(1, 4);
        Assert.Equal([58, 61], C_Battle_Manager.List_AbilityFunction_ApplyID);
        Assert.DoesNotContain(53, V_Ability_Manager.List_AllyAbilityLearn);
    }

    [Fact]
    public void AcceptedFusionIsLearnedAndUsesUpBothIngredients()
    {
        StartRun();
        Master(2, 3);
        OpenOffer();
        // Mastering 1 while the offer is open makes 61 possible too, since 2 is not yet used up.
        // Accepting 53 must therefore also take 61 off the list.
        Master(1);
        Loop.Button_AbilityFunction_Select();

        Assert.Equal([true], _closes);
        Assert.Contains(53, V_Ability_Manager.List_AllyAbilityLearn);
        Assert.Equal([53], Z_Database.Analytics_ObeliskGain);
        Assert.Equal([1], C_Battle_Manager.List_AbilityFunction_MasterID);
        // 61 needed the 2 that the fusion used up.
        Assert.Empty(C_Battle_Manager.List_AbilityFunction_ApplyID);
        // The obelisk's benefits now come with every re-application.
        Assert.Equal(30f, Z_Database.AllyUnitVar_ThunderDamage);
        Assert.Equal(C_Battle_Manager.RunningTimeScale, TimeScale);
    }

    [Fact]
    public void InterruptedOfferIsOfferedAgainWithTheNewCallback()
    {
        StartRun();
        // With all four ingredients three fusions are possible, so a repeated start could pick a
        // different one. The five repeats below check that it keeps to the first choice.
        Master(2, 3, 1, 4);
        var first = new List<bool>();
        Loop.Start_AbilityFunction(first.Add);
        int offered = Loop.AbilityFunction_ApplyID;
        for (int i = 0; i < 5; i++)
        {
            OpenOffer();
            Assert.Equal(offered, Loop.AbilityFunction_ApplyID);
        }
        // One answer reaches only the callback given last: the first list stays empty, and the
        // repeats do not add entries of their own.
        Loop.Button_AbilityFunction_Exit();
        Assert.Empty(first);
        Assert.Equal([false], _closes);
        Assert.False(Loop.IsObeliskOfferPending, "the answered offer is still pending");
    }

    [Fact]
    public void AcceptingWhileTheCardChoiceIsOpenKeepsTimeStopped()
    {
        StartRun();
        Master(2, 3);
        OpenOffer();
        // Opens the card choice on top of the obelisk offer, so two pages hold time stopped.
        // Accepting the fusion closes one of them, and time may not run again while the cards are
        // waiting.
        FillManaBar();
        Assert.True(Page.IsOpen);
        Loop.Button_AbilityFunction_Select();
        Assert.Equal(0f, TimeScale);
        Assert.True(Page.IsOpen, "the fusion closed the card choice");
    }
}
