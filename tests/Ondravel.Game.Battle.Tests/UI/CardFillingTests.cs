/*
 * Fills level-up cards through the real ability page and checks what they show and what choosing
 * one does. The constructor sets the unlock table, the account's ability grades and the run, in
 * that order. Most tests then go through Fill, which sets the abilities learned so far and the
 * possible core ids, both static lists, and returns the first card. The count in the learned list
 * drives the level marker, while the account's grades drive the pips and the bonus values.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>The level-up cards as the shipped tables fill them: markers, pips, locks, tints and the healing card.</summary>
public sealed class CardFillingTests : InRunPageTest
{
    /// <summary>
    /// The tint shared by a specialisation that is locked and one that has already been taken.
    /// </summary>
    private static readonly Color s_grey = Color.FromBytes(182, 182, 182);

    public CardFillingTests()
    {
        // The shipped table locks no specialisation by its own key; this run's table locks 402 until stage 1-2.
        Table("ContentsUnlock_ContentsUnlock",
            new ContentsUnlock { Key = "Unlock.MAGIC_SPECIALIZATION.402", UnlockId = 4021, Type = ContentsUnlock.Types.ContentType.MagicSpecialization,
                ContentParam = "402", ConditionDesc = "${unlock.condition.clearstage}", ConditionDescParam1 = "1-2" });
        // These grades are the pips the cards must show: two for ability 1 and three for 16.
        // Ability 9 gets no entry, so its card has none.
        User user = NewUser();
        user.Abilities.Add(new AbilityData { Id = 1, Grade = 2 });
        user.Abilities.Add(new AbilityData { Id = 16, Grade = 3 });
        user.Abilities.Add(new AbilityData { Id = 301, Grade = 2 });
        SignIn(user);
        StartRun();
    }

    // id, learned before, core, level marker, grade pips, can be taken
    public static TheoryData<int, int[], bool, string, int, bool> Cards => new()
    {
        { 1, [1], false, "<color=#00FF00>2</color>", 2, true },
        { 1, [1, 1, 1, 1], false, "<color=#FFFFFF>5</color>", 2, true },
        { 1, [1], true, "<color=#00FF00>2</color>", 0, true },
        { 16, [], false, "<color=#00FF00>1</color>", 3, true },
        { 301, [], true, "<color=#50C8C8>U</color>", 0, true },
        { 9, [], false, "", 0, true },
        // A specialisation never taken shows no count on its portrait.
        { 401, [], false, "", 0, true },
        { 401, [401], false, "<color=#FFFFFF>1</color>", 1, false },
        { 402, [], false, "", 0, false },
    };

    /// <summary>
    /// The marker is the level the card would give: one copy of 1 learned gives 2, four copies give
    /// 5, which is white instead of green. A core card shows no pips even though abilities 1 and
    /// 301 have grade 2. A specialisation cannot be taken when it is already learned (401) or still
    /// locked (402).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cards))]
    public void ACardShowsItsMarkerPipsAndWhetherItCanBeTaken(int id, int[] learned, bool core, string marker, int pips, bool selectable)
    {
        UIPPlateAbility card = Fill(id, learned, core);

        Assert.True(card.IsCore == core, "card " + id + " took the wrong icon block");
        Assert.True(card.SlotUnique!.Entity.ActiveSelf == core && card.SlotNormal!.Entity.ActiveSelf != core, "both or neither icon blocks show for " + id);
        Assert.Equal(marker, card.Slot!.Level!.Text);
        Assert.True(card.ShownGrades == pips, "card " + id + " shows " + card.ShownGrades + " grade pips, not " + pips);
        Assert.True(card.IsSelectable == selectable, "card " + id + (selectable ? " cannot be taken" : " can be taken"));
    }

    [Fact]
    public void TheLevelLineNamesTheLevelTheCardGivesExceptForCoreUniques()
    {
        // Ability 1 has been learned once, so the card offers level 2.
        Assert.Equal("Lv.2 Fireball", Fill(1, [1], false).Text_AbilityName!.Text);
        Assert.DoesNotContain("Lv.", Fill(301, [], true).Text_AbilityName!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AtTheSpecialisationLevelTheCardSaysOnlyThatAChoiceOpens()
    {
        // Two copies are learned, so the card offers level 3, where the specialisation choice
        // opens. The text is compared whole, so an effect value left on the card would fail the
        // test.
        UIPPlateAbility card = Fill(1, [1, 1], false);

        Assert.Equal("\nUnlocks a specialisation choice", card.Text_AbilityEffect!.Text);
        Assert.False(card.Slot!.Locked!.ActiveSelf, "the specialisation-level card shows a lock");
    }

    [Fact]
    public void ALockedSpecialisationSaysHowItOpensIsGreyAndCannotBeTaken()
    {
        UIPPlateAbility card = Fill(402, [], false);

        Assert.StartsWith("Locked\n", card.Text_AbilityEffect!.Text, StringComparison.Ordinal);
        // The stage comes from the unlock row's description parameter, set in the constructor, so
        // finding it shows that the condition text was filled in.
        Assert.Contains("1-2", card.Text_AbilityEffect.Text, StringComparison.Ordinal);
        Assert.True(card.Slot!.Locked!.ActiveSelf, "the locked specialisation shows no lock");
        Assert.Equal(s_grey, card.Slot.Icon!.Color);
    }

    [Fact]
    public void ASpecialisationTakenShowsTheMasteredMarkInGreyAndAnOpenOneItsColour()
    {
        UIPPlateAbility taken = Fill(401, [401], false);
        Assert.True(taken.Slot!.SpecializationMastered!.ActiveSelf, "a taken specialisation shows no mastered mark");
        Assert.Equal(s_grey, taken.Slot.Icon!.Color);

        UIPPlateAbility open = Fill(401, [], false);
        Assert.False(open.Slot!.SpecializationMastered!.ActiveSelf, "an open specialisation shows the mastered mark");
        // The same ability with nothing learned has its own colour back, so the grey above comes
        // from the taken state and not from the ability.
        Assert.Equal(Color.FromBytes(219, 78, 38), open.Slot.Icon!.Color);
    }

    [Fact]
    public void SpellValuesCarryTheAccountBonusAfterAStarAndTheHealingCardShowsNone()
    {
        UIPPlateAbility spell = Fill(16, [], false);
        Assert.Contains("<color=#00FF00>", spell.Text_AbilityEffect!.Text, StringComparison.Ordinal);
        Assert.Contains("★", spell.Text_AbilityEffect.Text, StringComparison.Ordinal);

        UIPPlateAbility heal = Fill(V_Ability_Manager.HealCardId, [], false);
        Assert.Equal("Restores half of your HP.", heal.Text_AbilityEffect!.Text);
    }

    [Fact]
    public void GhostFormReadsInSecondsWithTheAccountBonusAndItsSpeedAsAShare()
    {
        // The table holds 300 hundredths of a second at level 1; a skill's grades scale it, 5% a grade: 345 at grade 3.
        string text = Fill(16, [], false).Text_AbilityEffect!.Text;

        // The total and its parts must agree: 3 s from the table plus the account's 0.45 s make
        // 3.45 s. The card's text is passed as the failure message so that a mismatch can be read
        // at once.
        Assert.True(text.Contains("Ghost form lasts 3.45 s longer (3 + ★0.45)", StringComparison.Ordinal), text);
        Assert.Contains("Speed while ghostly +20%", text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHealingCardHealsHalfUpToTheMaximumAndIsNotLearned()
    {
        C_Battle_AllyUnit unit = Manager.AllyUnit!;
        // HP starts one below the maximum so that half a bar would overshoot. With a maximum of
        // 100, 99 + 50 would be 149, and the card must stop at 100.
        C_Battle_AllyUnit.Unit_Hp = unit.HpMax - 1f;
        // Read before the choice, because choosing the card must not change it.
        int level = Manager.AllyUnitGlobal_Level;
        UIPPlateAbility heal = Fill(V_Ability_Manager.HealCardId, [], false);

        heal.Button_SelectAbility();

        Assert.Equal(unit.HpMax, C_Battle_AllyUnit.Unit_Hp);
        Assert.DoesNotContain(V_Ability_Manager.HealCardId, V_Ability_Manager.List_AllyAbilityLearn);
        Assert.True(Manager.AllyUnitGlobal_Level == level, "the healing card raised the character level");
    }

    [Fact]
    public void PagePutsOneIdOnEachCardAndHidesTheRest()
    {
        AbilityPage.SetActive(true);
        // Two ids for a page with at least three cards: the third must be hidden, not left empty.
        AbilityPage.SetPlateAbilities([1, 16]);

        Assert.Equal([1, 16], AbilityPage.CardIds);
        Assert.False(AbilityPage.PlateAbilities[2].Entity.ActiveSelf, "a card without an id is shown");
        AbilityPage.SetActive(false);
        Assert.All(AbilityPage.PlateAbilities, p => Assert.False(p.Entity.ActiveSelf, "hiding the page left a card shown"));
    }

    /// <summary>
    /// Both lists are static and keep what an earlier fill put there, so they are cleared first. An
    /// id counts as learned once for each time it appears in learned, and being in the possible
    /// core list is what makes the card a core one. The page is switched on before it gets its ids.
    /// The card returned is the page's first one each time, so check one fill before making the
    /// next.
    /// </summary>
    private UIPPlateAbility Fill(int id, int[] learned, bool core)
    {
        V_Ability_Manager.List_AllyAbilityLearn.Clear();
        V_Ability_Manager.List_AllyAbilityLearn.AddRange(learned);
        Z_Database.List_AllyAbilityCorePossible.Clear();
        if (core)
            Z_Database.List_AllyAbilityCorePossible.Add(id);
        AbilityPage.SetActive(true);
        AbilityPage.SetPlateAbilities([id]);
        return AbilityPage.PlateAbilities[0];
    }
}
