/*
 * Checks how pickups reach the field: the weighted draw, the place, the caps on live pickups, the
 * obelisk's waiting counter, the limit per kind and the cooldown of enemy drops. Open holds the
 * spawn routines back, so the tests call single steps such as SelectItemInGame or
 * PlaceArtifactItem themselves, and start a routine only where its records are needed. The live
 * lists and counters are static members of C_Battle_Manager, so steps within a test build on one
 * another and their order matters.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Battle.Pickups;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;
using Kind = ItemRewardType.Enumeration;

namespace Ondravel.Game.Battle.Tests.Pickups;

public sealed class SpawnerTests : PickupTest
{
    /// <summary>
    /// Weights of 3, 1 and 0 should give id 1 three draws in four, about 3000 of 4000. With all
    /// weights zero each id should get about 1333. The draws are random, so the ranges are wide
    /// enough that chance alone practically never leaves them.
    /// </summary>
    [Fact]
    public void WeightsDecideTheDrawAndAllWeightsZeroDrawEvenly()
    {
        Open();
        List<ItemInGame> weighted = [Row(1, "A", 3, 0, (Kind.Hp, 1, 0)), Row(2, "A", 1, 0, (Kind.Hp, 1, 0)), Row(3, "A", 0, 0, (Kind.Hp, 1, 0))];
        List<ItemInGame> zero = [Row(1, "A", 0, 0, (Kind.Hp, 1, 0)), Row(2, "A", 0, 0, (Kind.Hp, 1, 0)), Row(3, "A", 0, 0, (Kind.Hp, 1, 0))];
        // Four slots let the ids 1 to 3 serve as indexes; slot 0 stays empty.
        var byWeight = new int[4];
        var even = new int[4];
        for (int i = 0; i < 4000; i++)
        {
            byWeight[Manager.SelectItemInGame(weighted)!.Id]++;
            even[Manager.SelectItemInGame(zero)!.Id]++;
        }

        Assert.InRange(byWeight[1], 2800, 3200);
        Assert.True(byWeight[3] == 0, "a kind of weight 0 was drawn among weighted kinds");
        for (int id = 1; id <= 3; id++)
            Assert.InRange(even[id], 1150, 1520);
        // An empty list gives null, so a caller has to handle a draw without a result.
        Assert.Null(Manager.SelectItemInGame([]));
    }

    /// <summary>
    /// The left and right band spans 4.0125 to 40.125 sideways and up to 7.65 in height; the band
    /// above and below spans up to 5.35 sideways and 5.7375 to 57.375 in height. The small slack of
    /// 0.001 absorbs float error at the edges.
    /// </summary>
    [Fact]
    public void APickupLiesWithinItsBandsLeftRightAboveOrBelowTheCharacter()
    {
        Open();
        // The character stands away from the origin, so distances must be measured from it and not
        // from the centre of the field.
        Manager.Transform_UnitAlly!.LocalPosition = new System.Numerics.Vector3(10f, -4f, 0f);
        int sideways = 0;
        for (int i = 0; i < 3000; i++)
        {
            System.Numerics.Vector2 at = Manager.RandomItemPosition();
            float dx = MathF.Abs(at.X - 10f), dy = MathF.Abs(at.Y + 4f);
            bool side = dx >= 5.35f * 0.75f - 1e-3f && dx <= 5.35f * 7.5f + 1e-3f && dy <= 7.65f + 1e-3f;
            bool upDown = dx <= 5.35f + 1e-3f && dy >= 7.65f * 0.75f - 1e-3f && dy <= 7.65f * 7.5f + 1e-3f;
            Assert.True(side || upDown, "a pickup was placed at " + at + ", outside both bands");
            // The bands overlap near their inner corners, and a point there cannot be assigned to
            // either, so it is not counted as sideways.
            if (side && !upDown)
                sideways++;
        }
        // About 27 to 35 percent of the 3000 places must lie sideways, so the two bands are not
        // drawn equally often.
        Assert.InRange(sideways, 800, 1060);
    }

    /// <summary>
    /// The herbs lie at x = 30, 31, 32 and so on, which makes a place identify its pickup. The one
    /// at 30 is closing and must be skipped, so the one at 31 gives way.
    /// </summary>
    [Fact]
    public void TheHundredAndFiftyFirstPickupReplacesTheOldestOneNotBeingCollected()
    {
        Open();
        var placed = new List<C_Battle_Item>();
        for (int i = 0; i < C_Battle_Manager.MaxLiveItemsA; i++)
            placed.Add(PlaceA(Herb, 30f + i, 30f));
        // The oldest is being collected: its closing runs while the cap is met.
        placed[0].Collect("1001");
        C_Battle_Item newest = PlaceA(Herb, -30f, -30f);

        Assert.Equal(C_Battle_Manager.MaxLiveItemsA, C_Battle_Manager.List_Item_Apply.Count);
        Assert.Contains(placed[0].Entity, C_Battle_Manager.List_Item_Apply);
        Assert.False(LiveAt(C_Battle_Manager.List_Item_Apply, 31f), "the second oldest pickup stayed on the field beyond the cap");
        // The pool hands the replaced pickup out again at once, for the new place.
        Assert.Same(placed[1], newest);
        Assert.True(newest.Entity.ActiveSelf && newest.Transform.Position.X == -30f, "the new pickup was not placed");
        RunClosings();

        // Only the touched herb counts as collected; the replaced one must not appear in the list
        // or the counts.
        Assert.Equal([Herb], Z_Database.Analytics_ItemGainAll);
        Assert.True(Z_Database.ItemGainAll[Herb] == Z_Database.Analytics_ItemGainAll.Count, "the collected list and the counts disagree");
        Assert.DoesNotContain(placed[0].Entity, C_Battle_Manager.List_Item_Apply);
    }

    /// <summary>
    /// Boxes are placed from x = 30 upward, one more than the cap, so only the one at 30 may go.
    /// Obelisks are kept apart in Obj_ItemObelisk and must not use up the cap of the boxes.
    /// </summary>
    [Fact]
    public void TheSixteenthBoxReplacesTheOldestAndASecondObeliskTheFirst()
    {
        Open();
        var boxes = new List<C_Battle_Item>();
        for (int i = 0; i < C_Battle_Manager.MaxLiveItemsB + 1; i++)
            boxes.Add(PlaceB(Box, 30f + i, -30f));
        Assert.Equal(C_Battle_Manager.MaxLiveItemsB, C_Battle_Manager.List_ItemArtifact_Apply.Count);
        Assert.False(LiveAt(C_Battle_Manager.List_ItemArtifact_Apply, 30f), "the oldest box stayed beyond the cap");
        Assert.True(LiveAt(C_Battle_Manager.List_ItemArtifact_Apply, 31f), "the second oldest box left the field");

        C_Battle_Item first = PlaceB(Obelisk);
        C_Battle_Item second = PlaceB(Obelisk, -20f, 20f);
        _ = first;
        Assert.Same(second.Entity, Manager.Obj_ItemObelisk);
        Assert.True(second.Entity.ActiveSelf && second.Transform.LocalPosition.X == -20f, "the new obelisk is not where it was placed");
        Assert.True(ObelisksOnTheField() == 1, "obelisks on the field: " + ObelisksOnTheField());
        Assert.Equal(C_Battle_Manager.MaxLiveItemsB, C_Battle_Manager.List_ItemArtifact_Apply.Count);
    }

    [Fact]
    public void AnObeliskDrawAfterOneWasPlacedIsReplacedTwiceAfterOneWasUsedOnceAndWithoutAFusionAlways()
    {
        // The box has weight 0 beside the obelisk's 1, so each draw picks the obelisk and any box
        // that appears is a replacement.
        Table("ItemInGame_ItemInGame", Row(Box, "B", 0, 0, (Kind.Box, 0, 0)), Row(Obelisk, "B", 1, 0, (Kind.Obelisk, 0, 0)));
        Open();
        StartTheBRoutineOnce();
        C_Battle_Manager.List_AbilityFunction_ApplyID.Clear();
        for (int i = 0; i < 5; i++)
            Manager.PlaceArtifactItem();
        Assert.True(Manager.Obj_ItemObelisk is null, "an obelisk was placed with no fusion to offer");

        C_Battle_Manager.List_AbilityFunction_ApplyID.Add(AbilityManager.Instance.GetObelisks()[0].AbilityId);
        // The counter after each draw: 2 when an obelisk was placed, lowered by each draw it replaced by a box.
        var stays = new List<int>();
        var boxes = new List<int>();
        int boxesBefore = C_Battle_Manager.List_ItemArtifact_Apply.Count;
        Assert.True(boxesBefore == 5, "the draws without a fusion placed " + boxesBefore + " boxes, not 5");
        for (int i = 0; i < 4; i++)
        {
            Manager.PlaceArtifactItem();
            stays.Add(C_Battle_Manager.ObeliskStayNum);
            boxes.Add(C_Battle_Manager.List_ItemArtifact_Apply.Count - boxesBefore);
        }
        // The first draw places an obelisk and sets the counter to 2, the next two become boxes
        // while it falls to 1 and 0, and the fourth places an obelisk again. The box counts 0, 1,
        // 2, 2 follow the same steps.
        Assert.Equal([2, 1, 0, 2], stays);
        Assert.Equal([0, 1, 2, 2], boxes);

        // Right after an obelisk was used (the counter at 1) one draw is replaced.
        C_Battle_Manager.ObeliskStayNum = 1;
        Manager.PlaceArtifactItem();
        Assert.Equal(0, C_Battle_Manager.ObeliskStayNum);
        Manager.PlaceArtifactItem();
        Assert.Equal(2, C_Battle_Manager.ObeliskStayNum);
        Assert.True(ObelisksOnTheField() == 1, "obelisks on the field: " + ObelisksOnTheField());
    }

    private static bool LiveAt(List<Entity> list, float x) => list.Exists(e => e.ActiveSelf && MathF.Abs(e.Transform.Position.X - x) < 0.01f);

    /// <summary>
    /// Counts on the field itself, since Obj_ItemObelisk refers to one obelisk only and would not
    /// reveal a second left behind. Inactive entities are skipped.
    /// </summary>
    private int ObelisksOnTheField()
    {
        int count = 0;
        var items = new List<C_Battle_Item>();
        Manager.Obj_FieldItem!.GetComponentsInChildren(items);
        foreach (C_Battle_Item item in items)
        {
            if (item.Entity.ActiveSelf && item.ItemId == Obelisk)
                count++;
        }
        return count;
    }

    // Lets the "B" routine read its records once and stop, so single steps can be driven by hand.
    private void StartTheBRoutineOnce()
    {
        Manager.StartTask("Create_ItemArtifact");
        Manager.StopTask("Create_ItemArtifact");
    }

    /// <summary>
    /// The kind's limit is 3. The third collection removes it from the draw and takes the untouched
    /// copy off the field at once, before any closing has run.
    /// </summary>
    [Fact]
    public void AKindAtItsMaxLeavesTheRunWithItsLiveCopiesAndStaysOutAfterAResume()
    {
        Open();
        Manager.StartTask("Create_Item");
        // No frame has run since StartTask, so starting the routine is enough to fill
        // inGameItemsA.
        Assert.Contains(Manager.inGameItemsA, r => r.Id == Capped);
        C_Battle_Item waiting = PlaceA(Capped, -40f, 40f);
        for (int i = 0; i < 3; i++)
            PlaceA(Capped, 40f + i, 40f).Collect("1001");

        Assert.DoesNotContain(Manager.inGameItemsA, r => r.Id == Capped);
        Assert.False(waiting.Entity.ActiveSelf, "a live copy of a used-up kind stayed on the field");
        RunClosings();
        Assert.Equal(3, Z_Database.Analytics_ItemGainAll.Count);
        for (int i = 0; i < 200; i++)
            Assert.NotEqual(Capped, Manager.SelectInGameItemA()!.Id);

        // A resumed run brings its collected list back and never places the kind again.
        Manager.SetAutoSaveData();
        // SetAutoSaveData gathers the state before SaveLocalData writes it. LoadAutoSave reports
        // success with null, and only then is the run opened again from the save.
        Manager.SaveManager!.SaveLocalData();
        Assert.True(Z_GameServiceManager.LoadAutoSave() is null, "the save could not be read back");
        C_Battle_Manager resumed = OpenBattle("101");
        RunUntil(() => resumed.StartStopGame, 120, "the resumed run's fade never ended");
        Assert.Equal(3, Z_Database.ItemGainAll[Capped]);
        Assert.DoesNotContain(resumed.inGameItemsA, r => r.Id == Capped);
    }

    /// <summary>
    /// The first drop is placed and starts the cooldown, so the second call places nothing. The 180
    /// frames out of play exceed the 125 that are enough in play, so a cooldown that kept running
    /// would have ended and let the third call place a pickup.
    /// </summary>
    [Fact]
    public void EnemyDropsWaitForTheCooldownWhichRunsOnlyWhileTheBattlePlays()
    {
        Open();
        int before = C_Battle_Manager.List_Item_Apply.Count;
        Manager.CreateRandomItemWithCooltime(3f, 3f);
        Manager.CreateRandomItemWithCooltime(3f, 3f);
        Assert.Equal(before + 1, C_Battle_Manager.List_Item_Apply.Count);

        C_Battle_Manager.Battle_IsPlay = false;
        Host.RunFrames(180);
        Manager.CreateRandomItemWithCooltime(3f, 3f);
        Assert.True(C_Battle_Manager.List_Item_Apply.Count == before + 1, "the drop cooldown ran down while the battle did not play");

        C_Battle_Manager.Battle_IsPlay = true;
        Host.RunFrames(125);
        Manager.CreateRandomItemWithCooltime(3f, 3f);
        Assert.Equal(before + 2, C_Battle_Manager.List_Item_Apply.Count);
    }
}
