/*
 * Checks CharacterDataManager and the character methods that depend on it: the experience ladder,
 * ability merging, collection effects and questions about the logged-in account. Tests register
 * their rows through Tables before they first read the manager's instance, because loading fails
 * when a table is missing. Tests about accounts then call LogIn, and the same manager answers for
 * whichever user logged in last. Amounts in the rows are chosen so that a wrong sum, a dropped row
 * or a changed table shows up in the result.
 */
using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Core.Tests.Managers;

public sealed class CharacterDataManagerTests : ManagerTest
{
    private const string Learn = "AllyAbilityLearn";
    private const string Attack = "AllyUnitVar_AttackRatioU";

    // Characters 3 and 5; the ladder needs 0, 100 and 300 for levels 1 to 3.
    private void Tables(CharacterBenefitsPerLevel[]? benefits = null, CharacterPossesedEffect[]? sets = null, Effects[]? tiers = null)
    {
        // Tables a test does not supply are still registered, only empty, since a table that is
        // absent makes the load throw.
        Table("Character_CharacterBenefitsPerLevel", benefits ?? []);
        Table("Character_CharacterGeneral",
            new CharacterGeneral { CharacterId = 3, CharacterName = "${characters.3}" },
            new CharacterGeneral { CharacterId = 5, CharacterName = "${characters.5}" });
        // RequiredExp is the running total at which a level starts, so level 1 spans 100 - 0 = 100
        // and level 2 spans 300 - 100 = 200.
        Table("Character_CharacterUpgradeInfo",
            new CharacterUpgradeInfo { CharacterLevel = 1, RequiredExp = 0, ExpCrystalRatio = 1 },
            new CharacterUpgradeInfo { CharacterLevel = 2, RequiredExp = 100, ExpCrystalRatio = 1 },
            new CharacterUpgradeInfo { CharacterLevel = 3, RequiredExp = 300, ExpCrystalRatio = 1 });
        Table("CharacterPossessedEffect_CharacterPossessedEffect", sets ?? []);
        Table("CharacterPossessedEffect_CharacterEffects", tiers ?? []);
    }

    private static CharacterBenefitsPerLevel Level(int character, int level, params Reward[] effects)
    {
        var row = new CharacterBenefitsPerLevel { CharacterId = character, CharacterLevel = level };
        row.CharacterBenefitsPerLevel_.Add(effects);
        return row;
    }

    // K 5 and learn 12 at level 1, K 5 and learn 15 at level 2.
    private void LearningCharacter() => Tables(
    [
        Level(3, 1, Effect(Attack, 5), Effect(Learn, 12)),
        Level(3, 2, Effect(Attack, 5), Effect(Learn, 15, RewardType.Enumeration.Unlock)),
    ]);

    // Columns: level, total experience, expected fill of the bar.
    public static TheoryData<int, int, float> ExpRatios => new()
    {
        { 1, 50, 0.5f },
        { 2, 400, 1f },
        { 2, 50, 0f },
        { 3, 400, 1f }, // the last level: nothing left to earn, a full bar
        { 4, 400, 0f }, // a level the ladder lacks
    };

    [Theory]
    [MemberData(nameof(ExpRatios))]
    public void ExpRatioFillsWithinTheLevelAndIsFullAtTheLast(int level, int exp, float expected)
    {
        Tables();

        // Level 1 with 50 gives 50 / 100 = 0.5. At level 2, a total of 400 gives (400 - 100) / 200
        // = 1.5 and a total of 50 gives -0.25; the results are held to 1 and 0.
        Assert.Equal(expected, CharacterDataManager.Instance.GetCurrentExpRatio(level, exp));
    }

    // Columns: level, total experience, experience within the level, what the level spans.
    public static TheoryData<int, int, int, int> LevelProgress => new()
    {
        { 1, 50, 50, 100 },
        { 2, 150, 50, 200 },
        { 3, 450, 200, 200 }, // last level: a full bar, the last step's span
        { 0, 0, 0, 1 },       // not a level of the ladder: an empty bar that can still be divided by
    };

    [Theory]
    [MemberData(nameof(LevelProgress))]
    public void LevelProgressNeverSpansNothing(int level, int total, int exp, int maxExp)
    {
        Tables();
        var character = new CharacterData { Id = 3, Level = level, Exp = total };

        // The test never touches the manager: the character's own methods look up the ladder.
        int shownMax = character.GetLevelMaxExp();

        Assert.True(shownMax > 0, $"level {level} spans {shownMax} experience: an experience bar would divide by it");
        // At level 2 a total of 150 is 150 - 100 = 50 into a span of 200. Level 3 has no next row,
        // so it borrows the step 300 - 100 = 200 and shows it as fully earned, whatever the
        // surplus.
        Assert.Equal((exp, maxExp), (character.GetLevelExp(), shownMax));
    }

    [Fact]
    public void LevelsAndRequiredExpComeFromTheSharedLadder()
    {
        Tables();
        CharacterDataManager characters = CharacterDataManager.Instance;

        Assert.True(characters.IsMaxLevel(3), "level 3 is the ladder's last");
        Assert.False(characters.IsMaxLevel(2), "level 2 has a next level");
        // A level outside the ladder has no next row either, but that must not make it count as
        // the maximum.
        Assert.False(characters.IsMaxLevel(-1), "a negative level counts as the last");
        Assert.Equal(3, characters.GetMaxLevel());
        Assert.Equal(100, new CharacterData { Id = 5, Level = 1 }.GetRequiredExp());
        // The last level has nothing further to reach, so the answer is 0.
        Assert.Equal(0, new CharacterData { Id = 5, Level = 3 }.GetRequiredExp());
        // Character 99 has no row, yet the same object comes back: the character id plays no part
        // in the ladder lookup.
        Assert.Same(characters.GetLevelInfo(2), characters.GetUpgradeInfo(99, 2));
    }

    [Fact]
    public void AccumulatedAbilitiesSumEffectsButKeepEveryLearntAbility()
    {
        LearningCharacter();

        // Attack is summed to 5 + 5 = 10. The learnt abilities 12 and 15 share a key but are kept
        // apart, because their value says which ability is learnt and a sum of 27 would name
        // neither.
        List<Reward> abilities = CharacterDataManager.Instance.GetAccumulatedCharacterAbilities(3, 2, null, null);

        Assert.True(abilities.Count == 3 && abilities[0].RewardParameter1 == Attack && abilities[0].RewardParameter2 == 10
            && abilities[1].RewardParameter2 == 12 && abilities[2].RewardParameter2 == 15, "got " + Describe(abilities));
    }

    [Fact]
    public void AccumulatedBenefitsListOneEffectPerKeyAndOnlyTheFirstLearntAbility()
    {
        LearningCharacter();

        // Here there is one entry per key: attack is still summed to 10, while for learning the
        // first value, 12, stays and 15 is left out.
        List<Reward> benefits = CharacterDataManager.Instance.GetAccumulatedCharacterBenefits(3, 2);

        Assert.True(benefits.Count == 2 && benefits[0].RewardParameter2 == 10 && benefits[1].RewardParameter1 == Learn
            && benefits[1].RewardParameter2 == 12, "got " + Describe(benefits));
    }

    [Fact]
    public void MergingNeverChangesTheTables()
    {
        LearningCharacter();
        CharacterDataManager characters = CharacterDataManager.Instance;

        // Both merges run for their possible side effects only; their results are not needed.
        characters.GetAccumulatedCharacterAbilities(3, 2, null, null);
        characters.GetAccumulatedCharacterBenefits(3, 2);

        List<Reward> exact = characters.GetCharacterAbilityOnExactLevel(3, 1, null, null);
        // If a merge had added into the stored reward, the level 1 attack would read 10 or more
        // instead of 5.
        Assert.True(exact[0].RewardParameter2 == 5, "merging added into the level-1 row itself: " + Describe(exact));
    }

    [Fact]
    public void BlacklistsDropEffectsByKeyAndByType()
    {
        LearningCharacter();
        CharacterDataManager characters = CharacterDataManager.Instance;

        // The id blacklist compares the effect key, so both learnt abilities go and the merged
        // attack remains.
        List<Reward> noLearning = characters.GetAccumulatedCharacterAbilities(3, 2, null, [Learn]);
        // Only the level 2 learning effect has the Unlock type, so 15 goes while attack and
        // ability 12 stay.
        List<Reward> noUnlocks = characters.GetAccumulatedCharacterAbilities(3, 2, [RewardType.Enumeration.Unlock], null);

        Assert.True(noLearning.Count == 1 && noLearning[0].RewardParameter1 == Attack, "id blacklist: " + Describe(noLearning));
        Assert.True(noUnlocks.Count == 2 && noUnlocks.All(r => r.RewardParameter2 != 15), "type blacklist: " + Describe(noUnlocks));
    }

    [Fact]
    public void BenefitGradesCountRowsAndMatchLearntAbilitiesByValue()
    {
        LearningCharacter();
        CharacterDataManager characters = CharacterDataManager.Instance;

        // The rows hold attack 5, not 0, and both are counted: for a summed effect the last
        // argument is not compared.
        Assert.Equal(2, characters.GetBenefitMaxGrade(3, Attack, 0));
        Assert.Equal(1, characters.GetBenefitGradeProgress(3, 1, Attack, 0));
        // For learnt abilities the value has to match too: 15 appears in one row, at level 2, so
        // progress at level 1 is still 0.
        Assert.Equal(1, characters.GetBenefitMaxGrade(3, Learn, 15));
        Assert.Equal(0, characters.GetBenefitGradeProgress(3, 1, Learn, 15));
        Assert.Equal(0, characters.GetBenefitMaxGrade(5, Attack, 0));
    }

    /// <summary>
    /// ParentKey ties the tier to its set, and CharacterLevel is the level the set's characters
    /// need for it. The amount differs between tiers so that a test can tell which ones were
    /// earned.
    /// </summary>
    private static Effects Tier(int set, int tier, int characterLevel, double amount)
    {
        var row = new Effects { ParentKey = set, Level = tier, CharacterLevel = characterLevel };
        row.Effects_.Add(Effect(Attack, amount));
        return row;
    }

    // Columns: case name, owned characters as (id, level), the amounts of the collection effects earned.
    public static TheoryData<string, (int Id, int Level)[], double[]> Collections => new()
    {
        { "both owned, the lower at 7: tiers 1 and 5", [(3, 7), (5, 12)], [1, 2] },
        { "both at 10: every tier", [(3, 10), (5, 10)], [1, 2, 3] },
        { "one of the set missing", [(3, 12)], [] },
        { "nobody owned", [], [] },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void CollectionEffectsGrowWithTheLowestLevelOfTheSet(string name, (int Id, int Level)[] owned, double[] expected)
    {
        // The tiers ask for levels 1, 5 and 10. With characters at 7 and 12 the lower one decides,
        // so the third tier is missed; with both at 10 it is reached, as the limit is inclusive.
        Tables(sets: [new CharacterPossesedEffect { Id = 1, CharacterCount = 2, CharacterIdA = 3, CharacterIdB = 5 }],
            tiers: [Tier(1, 1, 1, 1), Tier(1, 2, 5, 2), Tier(1, 3, 10, 3)]);

        List<Reward> earned = CharacterDataManager.Instance.GetCharacterPossesedBenefits(
            owned.Select(o => new CharacterData { Id = o.Id, Level = o.Level }).ToList());

        // Earned tiers are listed separately though they share a key: two tiers give 1 and 2, not
        // one entry of 3.
        Assert.True(expected.SequenceEqual(earned.Select(r => r.RewardParameter2)), $"{name}: got {Describe(earned)}");
    }

    [Fact]
    public void SetWithEmptySlotsIsEarnedByItsOnlyCharacterAndOneNamingNobodyNever()
    {
        // Set 1 leaves its second slot at 0, which is not counted as a missing character. Set 2
        // names nobody and its tier asks for level 0, so a level comparison alone would grant it;
        // the amount 9 would reveal that.
        Tables(sets: [new CharacterPossesedEffect { Id = 1, CharacterIdA = 3 }, new CharacterPossesedEffect { Id = 2 }],
            tiers: [Tier(1, 1, 1, 1), Tier(2, 1, 0, 9)]);

        List<Reward> earned = CharacterDataManager.Instance.GetCharacterPossesedBenefits([new CharacterData { Id = 3, Level = 1 }]);

        Assert.True(earned.Count == 1 && earned[0].RewardParameter2 == 1, "got " + Describe(earned));
    }

    [Fact]
    public void TiersOfASetAreOrderedByTierNumber()
    {
        var set = new CharacterPossesedEffect { Id = 1, CharacterIdA = 3 };
        // The rows are out of order and include a tier of set 2, so the result needs both the
        // filter on ParentKey and the sort on Level.
        Tables(sets: [set], tiers: [Tier(1, 3, 10, 3), Tier(1, 1, 1, 1), Tier(2, 1, 1, 7), Tier(1, 2, 5, 2)]);

        Assert.Equal([1, 2, 3], CharacterDataManager.Instance.GetCharacterPossesedBenefits(set).Select(t => t.Level));
    }

    [Fact]
    public void AccountQuestionsGoToTheLoggedInAccount()
    {
        LearningCharacter();
        CharacterDataManager characters = CharacterDataManager.Instance;
        // Before a login nobody is owned, so both characters of the table can still be acquired
        // and the owned list is empty.
        Assert.Equal([3, 5], characters.GetAcquirableCharacterIds());
        Assert.Empty(characters.Get());

        LogIn(new User { Uid = "u1", Characters = { new CharacterData { Id = 3, Level = 1, Exp = 10 } } });
        characters.AcquireExp(3, 40);
        // Character 5 is not owned yet; the call must pass without failing, and the next line
        // brings the character in with its own level and experience.
        characters.AcquireExp(5, 40);
        characters.SetFromResponse(new CharacterData { Id = 5, Level = 2, Exp = 120 });

        // The 40 earned is added to the 10 the account logged in with.
        Assert.Equal(50, characters.Get(3)!.Exp);
        Assert.Equal(2, characters.Get(5)!.Level);
        Assert.Empty(characters.GetAcquirableCharacterIds());
        Assert.True(characters.GetCharacterAbilitiesFromUserData(3).Count == 2, "character 3 at level 1 has two effects");
        // Character 9 is not owned, which gives an empty list and no exception.
        Assert.Empty(characters.GetCharacterAbilitiesFromUserData(9));
    }

    [Fact]
    public void SelectedClassIsRememberedPerAccount()
    {
        Tables();
        LogIn(new User { Uid = "u1" });
        CharacterDataManager.Instance.SetLastSelectedClassId(5);

        // Logging in as a second user must not show the first user's choice, and returning to the
        // first must bring 5 back.
        LogIn(new User { Uid = "u2" });
        Assert.Equal(0, CharacterDataManager.Instance.GetLastSelectedClassId());
        LogIn(new User { Uid = "u1" });
        Assert.Equal(5, CharacterDataManager.Instance.GetLastSelectedClassId());
    }

    [Fact]
    public void MissingTableFailsTheLoadAndTheNextUseTriesAgain()
    {
        // No table has been registered at this point, so reading the instance fails.
        Assert.Throws<FileNotFoundException>(() => CharacterDataManager.Instance);

        Tables();

        // The failed attempt must not be remembered: the same property succeeds once the tables
        // exist.
        Assert.NotNull(CharacterDataManager.Instance.GetInfo(3));
    }

    [Fact]
    public void AccountModelAsksTheLadderOnceTheTablesAreLoaded()
    {
        Tables();
        // Read only so that the tables load; the links below have their answers from then on.
        _ = CharacterDataManager.Instance;

        Assert.True(AccountTableLinks.IsCharacterMaxLevel(3), "the account model does not see the last level");
        // This is the running total of level 3, not the span of 200 that GetLevelMaxExp gives for
        // the same level.
        Assert.Equal(300, AccountTableLinks.GetCharacterMaxExpOnCurrentLevel(3));
    }
}
