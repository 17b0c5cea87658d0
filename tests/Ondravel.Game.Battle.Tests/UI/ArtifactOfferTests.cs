/*
 * Drives the run's artifact manager and the artifact page together, from the grade roll to the
 * slot the artifact lands in. Each test signs in a user through Start, which also starts the run,
 * then asks Artifacts for an offer and answers it on the page. The results are read from the page,
 * from Artifacts.ArtifactID_Obtain and from the static Z_Database.ArtifactEquipIds, where 0 stands
 * for an empty slot. Several tests use drop type 10, which gives grade C, to keep the pool down to
 * artifacts 1 to 3. The time scale is checked after a decision because the run must be going
 * again.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>
/// The run's artifact offers and the artifact page on the shipped artifacts (grade C: 1-3, B: 4-6, A: 7-9, S: 10-12):
/// grades by drop type and box, what is never offered, the decisions, and the usable slots.
/// </summary>
public sealed class ArtifactOfferTests : InRunPageTest
{
    private static readonly int[] s_everything = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];

    /// <summary>
    /// The account must be signed in before the run starts. Owning all twelve artifacts is the
    /// default, so that each grade has something to offer; tests that need a small pool pass their
    /// own ids.
    /// </summary>
    private void Start(int[]? owned = null, int[]? unlocks = null)
    {
        SignIn(NewUser(artifacts: owned ?? s_everything, unlocks: unlocks));
        StartRun();
    }

    // drop type, roll (1-100), grade offered ("" for none)
    public static TheoryData<int, int, string> DropTypes => new()
    {
        { 10, 100, "C" }, { 11, 75, "C" }, { 11, 76, "B" }, { 12, 50, "C" }, { 12, 85, "B" }, { 12, 86, "A" },
        { 13, 40, "C" }, { 13, 75, "B" }, { 13, 90, "A" }, { 13, 91, "S" }, { 14, 1, "B" }, { 14, 86, "S" }, { 9, 50, "" },
    };

    /// <summary>
    /// The rolls sit on the edges of the bands, whose upper ends are inclusive: for drop type 11 a
    /// roll of 75 is still C and 76 is B. Drop type 13 reaches all four grades, with 40, 75 and 90
    /// as the last rolls of C, B and A. Drop type 9 has no list and must give null.
    /// </summary>
    [Theory]
    [MemberData(nameof(DropTypes))]
    public void ADropTypeRollPicksItsGrade(int dropType, int roll, string grade)
    {
        Start();
        List<int>? list = V_Artifact_Manager.GradeByDropType(dropType, roll);
        Assert.Equal(grade, GradeOf(list));
    }

    [Theory]
    [InlineData(11, "C")]
    [InlineData(12, "B")]
    [InlineData(14, "S")]
    [InlineData(99, "C")]
    public void ABoxDrawsFromTheGradeItsWeightsAllow(int boxId, string grade)
    {
        Start();
        // The draw is random, so one right answer could be luck; five in a row make a wrong grade
        // likelier to show.
        for (int i = 0; i < 5; i++)
        {
            Artifacts.CreateArtifactBox(boxId);
            Assert.Equal(grade, GradeOfId(Artifacts.ArtifactID_Obtain));
        }
    }

    [Fact]
    public void ABoxPickedUpOpensOnThePageAndGivesTheDecisionBack()
    {
        Start(owned: [1, 2, 3]);
        Artifacts.CreateArtifactBox(10);
        Artifacts.OpenSelectPanel();

        Assert.True(ArtifactPage.IsOpen, "the box's page did not open");
        Assert.False(ArtifactPage.IsBoxRevealed, "the box was open before it was shaken");
        // The box opens over time, so the test lets the run advance, up to a limit of 300, and
        // fails with the message instead of waiting for ever.
        RunUntil(() => ArtifactPage.IsBoxRevealed, 300, "the box never opened, so the page never offered its decision");
        Assert.True(ArtifactPage.ButtonGroup!.ActiveInHierarchy, "the decision buttons stayed hidden after the box opened");
        ArtifactPage.OnSelectArtifact();
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
    }

    [Fact]
    public void TheMixedBoxFollowsItsWeightsUnderTheRunsSeed()
    {
        Start();
        var counts = new Dictionary<string, int>();
        // The seed is set after the run has started and before the first draw, so the 400 draws
        // come out the same on each test run.
        Artifacts.Random = new GameRandom(7);
        for (int i = 0; i < 400; i++)
        {
            Artifacts.MakeArtifactListInBox(10);
            Artifacts.CreateArtifactBox(10);
            string grade = GradeOfId(Artifacts.ArtifactID_Obtain);
            counts[grade] = counts.GetValueOrDefault(grade) + 1;
        }
        // weights C 60, B 28, A 10, S 2
        Assert.InRange(counts.GetValueOrDefault("C"), 200, 280);
        // Over 400 draws the weights give about 240 C, 112 B, 40 A and 8 S. The ranges lie around
        // those figures, and S may be missing altogether, in which case the dictionary's default
        // of 0 is used.
        Assert.InRange(counts.GetValueOrDefault("B"), 80, 145);
        Assert.InRange(counts.GetValueOrDefault("A"), 20, 65);
        Assert.InRange(counts.GetValueOrDefault("S"), 0, 20);
    }

    [Fact]
    public void AnOfferNeverRepeatsAnArtifactInASlotUnownedOrAlreadyOffered()
    {
        // Only artifact 1 can be offered: 2 sits in a slot, 3 is not owned, and 4 is grade B while
        // drop type 10 gives C. The first round offers 1 and the next two must find nothing.
        Start(owned: [1, 2, 4]);
        Z_Database.ArtifactEquipIds[0] = 2;
        var offered = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Artifacts.CreateAndSelectArtifact(10);
            // A round with nothing to offer opens no page, so only rounds with an open page are
            // recorded and declined.
            if (ArtifactPage.IsOpen)
            {
                offered.Add(Artifacts.ArtifactID_Obtain);
                ArtifactPage.OnIgnoreArtifact();
            }
        }
        Assert.Equal([1], offered);
    }

    [Fact]
    public void WithNothingLeftToOfferNoPageOpensAndTheRunGoesOn()
    {
        Start(owned: [1]);
        // The only owned artifact is already in a slot, which empties the pool.
        Z_Database.ArtifactEquipIds[0] = 1;
        Artifacts.CreateAndSelectArtifact(10);

        Assert.False(ArtifactPage.IsOpen, "a page opened with nothing to offer");
        Assert.Equal(0, Artifacts.ArtifactID_Obtain);
        Assert.Equal("", Z_Database.Scene_PresentAdd);
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
    }

    [Fact]
    public void TheRerollIsInertWhenNoOtherArtifactRemains()
    {
        Start(owned: [1, 2]);
        Artifacts.CreateAndSelectArtifact(10);
        Assert.True(ArtifactPage.ButtonReroll!.Interactable, "the reroll is inert with another artifact left");
        // Declining does not put the artifact back in the pool. With two owned, the second offer
        // is therefore the last one left and has nothing to be rerolled into.
        ArtifactPage.OnIgnoreArtifact();
        Artifacts.CreateAndSelectArtifact(10);
        Assert.False(ArtifactPage.ButtonReroll!.Interactable, "the reroll is offered with no other artifact left");
    }

    [Fact]
    public void SelectingPutsTheOfferInTheFirstEmptySlotAndReplacingOverwrites()
    {
        Start(owned: [1, 2, 3]);
        Z_Database.ArtifactEquipIds[0] = 3;
        Artifacts.CreateAndSelectArtifact(10);
        // The offer may be 1 or 2, so the id is read here instead of being fixed in the test. Slot
        // 0 holds 3, which makes index 1 the first empty slot.
        int first = Artifacts.ArtifactID_Obtain;
        Assert.Equal(1, ArtifactPage.ChangedSlotIndex);
        Assert.True(ArtifactPage.ButtonSelect!.Entity.ActiveSelf && !ArtifactPage.ButtonReplace!.Entity.ActiveSelf, "an empty slot offers replace");
        ArtifactPage.OnSelectArtifact();
        Assert.Equal([3, first, 0, 0, 0, 0], Z_Database.ArtifactEquipIds);
        Assert.Equal([first], Z_Database.Analytics_ArtifactGain);
        Assert.False(ArtifactPage.IsOpen, "the page stayed after the choice");
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);

        Artifacts.CreateAndSelectArtifact(10);
        int second = Artifacts.ArtifactID_Obtain;
        // With slots 0 and 1 filled, index 2 is the empty slot chosen for the offer. It is
        // switched off by hand before the occupied slot 0 is switched on, so that a single slot
        // stays selected.
        ArtifactPage.SlotArtifacts[2].SetToggle(false);
        ArtifactPage.SlotArtifacts[0].SetToggle(true);
        Assert.True(ArtifactPage.ButtonReplace!.Entity.ActiveSelf, "an occupied slot does not offer replace");
        // Replacing overwrites artifact 3 in slot 0 and must leave the earlier choice in slot 1
        // alone.
        ArtifactPage.OnEquipArtifact();
        Assert.Equal([second, first, 0, 0, 0, 0], Z_Database.ArtifactEquipIds);
    }

    [Fact]
    public void DecliningLeavesTheSlotsAndSelectingWithoutASlotDeclines()
    {
        Start(owned: [1, 2, 3]);
        Z_Database.ArtifactEquipIds[0] = 3;
        Artifacts.CreateAndSelectArtifact(10);
        ArtifactPage.OnIgnoreArtifact();
        Assert.Equal([3, 0, 0, 0, 0, 0], Z_Database.ArtifactEquipIds);

        Artifacts.CreateAndSelectArtifact(10);
        // With no slot selected the artifact has nowhere to go, so selecting must act like
        // declining: the slots keep their ids and no gain is recorded.
        foreach (UIPSlotArtifactToggle slot in ArtifactPage.SlotArtifacts)
            slot.SetToggle(false);
        ArtifactPage.OnSelectArtifact();
        Assert.Equal([3, 0, 0, 0, 0, 0], Z_Database.ArtifactEquipIds);
        Assert.Empty(Z_Database.Analytics_ArtifactGain);
    }

    // lobby slots unlocked (by unlock id 201-203), run slots usable
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    public void EachUnlockedLobbySlotOpensOneMoreRunSlot(int unlocked, int usable)
    {
        // Three run slots are usable without any unlock, and each id from 201 on adds one. For
        // unlocked = 2 the list is [100, 201, 202], which gives five usable slots and one locked.
        Start(unlocks: [100, .. Enumerable.Range(201, unlocked)]);
        for (int i = 0; i < usable; i++)
            Z_Database.ArtifactEquipIds[i] = 0;
        // Filling slot 0 moves the first empty slot to index 1, the one expected to be selected
        // below.
        Z_Database.ArtifactEquipIds[0] = 12;
        Artifacts.CreateAndSelectArtifact(10);

        int locked = ArtifactPage.SlotArtifacts.Count(s => s.Slot!.IsLocked);
        Assert.True(locked == 6 - usable, locked + " slots are locked with " + unlocked + " lobby slots open");
        Assert.Equal(1, ArtifactPage.ChangedSlotIndex);
        Assert.All(ArtifactPage.SlotArtifacts.Skip(usable), s => Assert.False(s.IsSelected, "a locked slot is selected"));
        // A locked slot says so; an open one with nothing in it is the empty slot.
        Assert.All(ArtifactPage.SlotArtifacts.Skip(usable), s => Assert.Equal("Locked", s.TextName!.Text));
        // Index 0 holds artifact 12 and index 1 is the selected target, so the empty look is
        // checked from index 2 on.
        Assert.All(ArtifactPage.SlotArtifacts.Take(usable).Skip(2), s => Assert.Equal("Empty slot", s.TextName!.Text));
    }

    [Fact]
    public void WithEveryUsableSlotFullNoneIsSelectedAndSelectIsNotUsable()
    {
        Start();
        // Only the first three slots are usable here, so the zeros after them are no room for the
        // offer. Grade B artifacts fill the slots and leave the grade C pool whole, so an offer is
        // still made.
        int[] full = [4, 5, 6, 0, 0, 0];
        Array.Copy(full, Z_Database.ArtifactEquipIds, 6);
        Artifacts.CreateAndSelectArtifact(10);

        Assert.Equal(-1, ArtifactPage.ChangedSlotIndex);
        Assert.True(ArtifactPage.ButtonSelect!.Entity.ActiveSelf && !ArtifactPage.ButtonSelect.Interactable, "select should show but not work");
    }

    [Fact]
    public void AnArtifactRaisingMaximumHpByAPercentSetsThePendingHeal()
    {
        // The benefit table is replaced before Start, so the run begins with artifact 1 giving 20%
        // more maximum HP.
        var benefit = new ArtifactBenefitsPerGrade { ArtifactId = 1, ArtifactGrade = 1 };
        benefit.Benefits.Add(new Reward { RewardType = RewardType.Enumeration.Abilityeffect, RewardParameter1 = "AllyUnitVar_HpMaxRatioU", RewardParameter2 = 20 });
        Table("Artifact_ArtifactBenefitsPerGrade", benefit);
        Start(owned: [1]);
        // The maximum is read before the artifact is taken, since the heal is worked out from the
        // old value. With a maximum of 100 the heal would be 20 and HP would go from 10 to 30.
        float hpMax = Manager.AllyUnit!.HpMax;
        C_Battle_AllyUnit.Unit_Hp = 10f;
        Artifacts.CreateAndSelectArtifact(10);
        Artifacts.Button_ArtifactSelect();

        // The heal is what the percentage adds to the maximum before the rebuild, given once the stats are rebuilt.
        Assert.Equal(10f + C_Battle_Manager.RoundHalfEven(hpMax * 20f * 0.01f), C_Battle_AllyUnit.Unit_Hp);
    }

    /// <summary>
    /// Compares references, not contents, so GradeByDropType must hand back one of Z_Database's own
    /// lists. A list that is none of C, B and A reads as S.
    /// </summary>
    private static string GradeOf(List<int>? list) =>
        list is null ? ""
        : ReferenceEquals(list, Z_Database.List_ArtifactGrade_C) ? "C"
        : ReferenceEquals(list, Z_Database.List_ArtifactGrade_B) ? "B"
        : ReferenceEquals(list, Z_Database.List_ArtifactGrade_A) ? "A"
        : "S";

    private static string GradeOfId(int id) => ArtifactUtil.GetRarityText(ArtifactDataManager.Instance.GetArtifactGeneral(id)!.Rarity);
}
