/*
 * Checks what AbilityManager reads from its tables: lobby abilities by grade, in-run abilities by
 * level, specialisations, icon colours and pickups. The constructor fills an AbilityTables with
 * rows whose order, repeats and gaps are the cases under test, and Load writes them to the
 * GameState before it reads AbilityManager.Instance. A test that needs other rows must change the
 * tables and write them before that read, as the repeated-id test does. xUnit builds a new object
 * of this class for every test, so the tests all start from the same rows, and Dispose ends the
 * GameState afterwards.
 */
using GameData;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Testing.Fixtures;
using static Ondravel.Game.Testing.Fixtures.AbilityTables;
using Kind = AbilityType.Enumeration;

namespace Ondravel.Game.Core.Tests.Managers;

/// <summary>
/// The tests go through static instances, so the class joins a named collection: xUnit does not run
/// classes of one collection in parallel with each other.
/// </summary>
[Collection(GameDataStatics.Name)]
public sealed class AbilityManagerTests : IDisposable
{
    private const string Attack = "AllyUnitVar_AttackRatioU";
    private const string Critical = "AllyUnitVar_CriRan";

    private readonly GameState _game = new();
    private readonly AbilityTables _tables = new();

    public AbilityManagerTests()
    {
        // Lobby abilities, listed out of id order on purpose.
        _tables.Abilities.AddRange([
            new AbilityGeneral { AbilityId = 7, AbilityType = Kind.Magic },
            new AbilityGeneral { AbilityId = 3, AbilityType = Kind.Magic },
            new AbilityGeneral { AbilityId = 20, AbilityType = Kind.Skill },
        ]);
        // Ability 7 has three grades while 3 and 20 have none, so a maximum level of 0 can be
        // checked too. Critical stands in grade 2 alone, and grade 3 carries an effect of type
        // Unlock for the type filter to drop.
        _tables.Grades.AddRange([
            Grade(7, 1, Effect(Attack, 5)),
            Grade(7, 2, Effect(Attack, 5), Effect(Critical, 10)),
            Grade(7, 3, Effect(Attack, 5), Effect("AllyUnitVar_HpMax", 20, RewardType.Enumeration.Unlock)),
        ]);
        // Prices name an ability type and a grade, not an ability. Only grade 2 has rows, which
        // leaves grade 3 as the case without a price.
        _tables.Prices.AddRange([
            new AbilityUpgradeInfo { AbilityType = Kind.Skill, AbilityGrade = 2, UpgradeCost = 900 },
            new AbilityUpgradeInfo { AbilityType = Kind.Magic, AbilityGrade = 2, UpgradeCost = 300 },
        ]);
        _tables.Descriptions.Add(new AbilityEffectDescription { EffectId = Attack, EffectDescription = "${effect.attack}" });
        // In-run: a skill whose rows come out of level order, and a repeated level.
        _tables.InGame.AddRange([
            new AbilityInGameGeneral { AbilityId = 14, AbilityType = Kind.Skill },
            new AbilityInGameGeneral { AbilityId = 5, AbilityType = Kind.Magic },
            new AbilityInGameGeneral { AbilityId = 2, AbilityType = Kind.Skill },
        ]);
        _tables.InGameLevels.AddRange([
            Level(14, 2, Effect("AllyUnitVar_MoveSpeedRatioU", 4)),
            Level(14, 1, Effect("AllyUnitVar_MoveSpeedRatioU", 6)),
            Level(14, 3, Effect("AllyUnitVar_MoveSpeedRatioU", 5), Effect(Critical, 1)),
            Level(14, 3, Effect(Critical, 2)),
        ]);
        // The second colour is text that cannot be read as a colour, so ability 5 has a row and
        // still ends at the default.
        _tables.UniqueColors.AddRange([
            new AbilityUniqueIconColor { AbilityId = 14, IconColor = "#3A7BD5" },
            new AbilityUniqueIconColor { AbilityId = 5, IconColor = "royal blue" },
        ]);
        _tables.Specializations.AddRange([
            new MagicSpecializationGeneral { AbilityId = 401, AbilityParentId = 5, IsUnlocked = true },
            new MagicSpecializationGeneral { AbilityId = 402, AbilityParentId = 5, IsUnlocked = false },
            new MagicSpecializationGeneral { AbilityId = 403, AbilityParentId = 5, IsUnlocked = false },
        ]);
        _tables.Obelisks.AddRange([new ObeliskInGameGeneral { AbilityId = 301 }, new ObeliskInGameGeneral { AbilityId = 302 }, new ObeliskInGameGeneral { AbilityId = 303 }]);
        // The rows mix three, four, six and eight digit forms with a colour name. The five digits
        // in 302 are the one unreadable value, paired with a readable one to show what happens to
        // the pair.
        _tables.ObeliskColors.AddRange([
            new ObeliskIconColor { AbilityId = 301, IconColor1 = "#FFF", IconColor2 = "#00000080" },
            new ObeliskIconColor { AbilityId = 302, IconColor1 = "#FF0000", IconColor2 = "#12345" },
            new ObeliskIconColor { AbilityId = 303, IconColor1 = "red", IconColor2 = "#0F08" },
        ]);
        // Item 2 has an empty icon path: the lists leave it out, but a lookup by id finds it.
        _tables.Items.AddRange([
            new ItemInGame { Id = 1, Type = "A", IconPath = "Items/Mana" },
            new ItemInGame { Id = 2, Type = "A", IconPath = "" },
            new ItemInGame { Id = 3, Type = "B", IconPath = "Items/Box" },
        ]);
        _tables.Boxes.Add(new ArtifactBoxProbabilityDistribution { BoxId = 3, ProbGradeC = 70 });
        // Written straight to the GameState, so it is in place before Load. Unlock id 9 is what
        // the specialisation test later passes to UpdateUnlocks.
        _game.Table(ContentUnlockManager.TableName,
            new ContentsUnlock { Key = "Unlock.ABILITY.403", UnlockId = 9, Type = ContentsUnlock.Types.ContentType.MagicSpecialization, ContentParam = "403" });
    }

    public void Dispose() => _game.Dispose();

    private static AbilityBenefitsPerGrade Grade(int id, int grade, params Reward[] effects) =>
        new() { AbilityId = id, AbilityGrade = grade, AbilityBenefitsPerGrade_ = { effects } };

    private static AbilityInGameBenefitsPerLevel Level(int id, int level, params Reward[] effects) =>
        new() { AbilityId = id, AbilityLevel = level, AbilityBenefitsPerLevel = { effects } };

    /// <summary>
    /// The order matters: reading Instance is what loads the tables, as the repeated-id test shows
    /// when the getter itself throws.
    /// </summary>
    private AbilityManager Load()
    {
        _tables.Write(_game);
        return AbilityManager.Instance;
    }

    /// <summary>
    /// Tuples compare by value, so one Assert.Equal covers effect names, amounts and their order.
    /// The reward type is left out of the comparison.
    /// </summary>
    private static (string, double)[] Pairs(IEnumerable<Reward> rewards) => rewards.Select(r => (r.RewardParameter1, r.RewardParameter2)).ToArray();

    [Fact]
    public void LobbyAbilitiesListInTableOrderWithTheirGradeCounts()
    {
        AbilityManager abilities = Load();

        Assert.Equal([7, 3], abilities.GetAbilities(Kind.Magic).Select(a => a.AbilityId));
        Assert.Equal(3, abilities.GetAbilityMaxLevel(7));
        Assert.Equal(0, abilities.GetAbilityMaxLevel(3));
        // Counts the grades that hold the effect, not the highest such grade: Attack is in grades
        // 1, 2 and 3 and gives 3, while Critical is only in grade 2 and gives 1.
        Assert.Equal(3, abilities.GetAbilityEffectMaxGrade(7, Attack));
        Assert.Equal(1, abilities.GetAbilityEffectMaxGrade(7, Critical));
        // Progress is the same count stopped at the grade asked for, so Critical has 0 at grade 1
        // and 1 at grade 2.
        Assert.Equal(0, abilities.GetAbilityEffectGradeProgress(7, 1, Critical));
        Assert.Equal(1, abilities.GetAbilityEffectGradeProgress(7, 2, Critical));
        Assert.Equal(50, abilities.BaseStat.Attack);
    }

    [Fact]
    public void AccumulatedBenefitSumsGradesUpToTheOneAskedAndFilters()
    {
        AbilityManager abilities = Load();

        // Rows hold what a grade adds, so Attack at grade 2 is 5 + 5 = 10. The last two arguments
        // exclude, first by reward type and then by effect name; null excludes nothing.
        Assert.Equal([(Attack, 10.0), (Critical, 10.0)], Pairs(abilities.GetAccumulatedBenefit(7, 2, null, null)));
        Assert.Equal([(Attack, 10.0)], Pairs(abilities.GetAccumulatedBenefit(7, 2, null, [Critical])));
        // Attack is 5 + 5 + 5 = 15. Leaving out the Unlock type removes the HpMax effect of grade
        // 3.
        Assert.Equal([(Attack, 15.0), (Critical, 10.0)],
            Pairs(abilities.GetAccumulatedBenefit(7, 3, [RewardType.Enumeration.Unlock], null)));
        // One grade on its own, without the grades below it, so Attack is 5 here and not 10. A
        // grade without a row gives an empty result, not an exception.
        Assert.Equal([(Attack, 5.0), (Critical, 10.0)], Pairs(abilities.GetBenefitAsReward(7, 2)));
        Assert.Empty(abilities.GetBenefitAsReward(7, 9));
        Assert.Equal(5, abilities.GetBenefit(7, 1)!.AbilityBenefitsPerGrade_[0].RewardParameter2);
    }

    [Fact]
    public void UpgradePricesArePerAbilityTypeAndGrade()
    {
        AbilityManager abilities = Load();

        // Abilities 7 and 3 are both Magic and so share one price row, the very same object. An
        // ability id missing from the tables gives null, just like a missing grade.
        Assert.Same(abilities.GetUpgradeInfo(7, 2), abilities.GetUpgradeInfo(3, 2));
        Assert.Equal(300, abilities.GetUpgradeInfo(7, 2)!.UpgradeCost);
        Assert.Equal(900, abilities.GetUpgradeInfo(20, 2)!.UpgradeCost);
        Assert.Null(abilities.GetUpgradeInfo(7, 3));
        Assert.Null(abilities.GetUpgradeInfo(99, 2));
    }

    [Fact]
    public void EffectDescriptionOfAnUnknownKeyFailsWithTheKey()
    {
        AbilityManager abilities = Load();

        // The text key comes back as the table holds it, untranslated.
        Assert.Equal("${effect.attack}", abilities.GetEffectDescription(Attack).EffectDescription);
        var error = Assert.Throws<KeyNotFoundException>(() => abilities.GetEffectDescription(Critical));
        Assert.Equal(Critical + " not found", error.Message);
    }

    [Fact]
    public void InRunEffectsSumLevelsUpToTheOneAskedOrTakeOneLevel()
    {
        AbilityManager abilities = Load();

        Assert.Equal([14, 2], abilities.GetIngameAbilities(Kind.Skill).Select(a => a.AbilityId));
        // Levels 1 and 2 add up to 6 + 4 = 10, although the table lists level 2 first.
        Assert.Equal([("AllyUnitVar_MoveSpeedRatioU", 10.0)], Pairs(abilities.GetAccumulatedAbilityEffectIngame(14, 2)));
        // Level 3 has two rows and both count: move speed is 10 + 5 = 15 and Critical is 1 + 2 =
        // 3. The per-level call merges the same two rows but skips the lower levels, so move speed
        // stays 5.
        Assert.Equal([("AllyUnitVar_MoveSpeedRatioU", 15.0), (Critical, 3.0)], Pairs(abilities.GetAccumulatedAbilityEffectIngame(14, 3)));
        Assert.Equal([("AllyUnitVar_MoveSpeedRatioU", 5.0), (Critical, 3.0)], Pairs(abilities.GetAccumulatedAbilityEffectIngamePerLevel(14, 3)));
        Assert.Empty(abilities.GetAccumulatedAbilityEffectIngame(14, 0));
        Assert.Empty(abilities.GetAccumulatedAbilityEffectIngamePerLevel(14, 0));
        Assert.Equal(1, abilities.GetAbilityEffectIngame(14, 1)!.AbilityLevel);
        // Here the rows come back unmerged, level 2 before level 1 as in the table.
        Assert.Equal([2, 1], abilities.GetAbilityIngameBenefits(14, 2).Select(r => r.AbilityLevel));
    }

    [Fact]
    public void SpecialisationIsAvailableWhenMarkedOrWhenItsAbilityKeyIsNotLocked()
    {
        AbilityManager abilities = Load();

        // 402 has no unlock row, so nothing locks it; 403's row is locked.
        Assert.Equal([401, 402], abilities.GetSpecializationInfo(5, true).Select(s => s.AbilityId));
        Assert.Equal([401, 402, 403], abilities.GetSpecializationInfo(5, false).Select(s => s.AbilityId));
        // With true the specialisation must be available as well as belong to the parent; with
        // false only the parent counts. That is why 401, though marked unlocked, fails for parent
        // 6.
        Assert.False(abilities.IsSpecializationOf(5, 403, true));
        Assert.True(abilities.IsSpecializationOf(5, 403, false));
        Assert.False(abilities.IsSpecializationOf(6, 401, false));

        // The same manager object must give the new answer, so availability may not be fixed when
        // the tables load.
        ContentUnlockManager.Instance.UpdateUnlocks([9]);
        Assert.True(abilities.IsSpecializationOf(5, 403, true), "unlocking the specialisation's ability key did not make it available");
    }

    [Fact]
    public void IconColoursFallBackToTheDefault()
    {
        AbilityManager abilities = Load();

        Assert.Equal("#3A7BD5FF", abilities.GetAbilityUniqueIconColor(14).ToHtml());
        Assert.Equal(AbilityManager.DefaultIconColor, abilities.GetAbilityUniqueIconColor(5));
        Assert.Equal(AbilityManager.DefaultIconColor, abilities.GetAbilityUniqueIconColor(99));
        // Short forms double their digits, so #FFF becomes FFFFFF, and a missing alpha becomes FF.
        Assert.Equal(("#FFFFFFFF", "#00000080"), (abilities.GetObeliskIconColor(301).First.ToHtml(), abilities.GetObeliskIconColor(301).Second.ToHtml()));
        // One unreadable value sends both colours to the default, even though the first one,
        // #FF0000, could be read.
        Assert.Equal((AbilityManager.DefaultIconColor, AbilityManager.DefaultIconColor), abilities.GetObeliskIconColor(302));
        // A colour name is accepted, and #0F08 doubles to 00FF0088 with its last digit as alpha.
        Assert.Equal(("#FF0000FF", "#00FF0088"), (abilities.GetObeliskIconColor(303).First.ToHtml(), abilities.GetObeliskIconColor(303).Second.ToHtml()));
        Assert.Equal("#836A40FF", AbilityManager.DefaultIconColor.ToHtml());
    }

    [Fact]
    public void PickupsWithoutAnIconAreListedNowhereButFoundById()
    {
        AbilityManager abilities = Load();

        Assert.Equal([1, 3], abilities.GetInGameItems().Select(i => i.Id));
        Assert.Equal([1], abilities.GetInGameItems("A").Select(i => i.Id));
        // The type is matched by case, so "a" does not find the items of type "A".
        Assert.Empty(abilities.GetInGameItems("a"));
        Assert.Equal(2, abilities.GetInGameItem(2)!.Id);
        Assert.Equal(70, abilities.GetArtifactBoxProbabilityDistribution(3)!.ProbGradeC);
        Assert.Null(abilities.GetArtifactBoxProbabilityDistribution(4));
        Assert.Equal([301, 302, 303], abilities.GetObelisks().Select(o => o.AbilityId));
    }

    [Fact]
    public void RepeatedIdFailsEveryLoadUntilTheTableIsMended()
    {
        // Id 5 is already taken by a Magic ability. The new row has another type, so a repeated id
        // is enough to fail the load.
        _tables.InGame.Add(new AbilityInGameGeneral { AbilityId = 5, AbilityType = Kind.Unique });
        _tables.Write(_game);

        Assert.Throws<ArgumentException>(() => AbilityManager.Instance);
        // The second read must throw as well: a failed load may not leave a half-filled instance
        // behind for the next caller. The message names the table to look in.
        var again = Assert.Throws<ArgumentException>(() => AbilityManager.Instance);
        Assert.Contains("AbilityInGame_AbilityInGameGeneral", again.Message);

        // Takes out the row added above. After the rewrite the same getter has to succeed, so the
        // earlier failure may not be remembered.
        _tables.InGame.RemoveAt(_tables.InGame.Count - 1);
        _tables.Write(_game);
        Assert.NotNull(AbilityManager.Instance.GetAbilityIngame(5));
    }

    [Fact]
    public void AccountAbilityBenefitsUseTheAccountGrade()
    {
        AbilityManager abilities = Load();
        var user = TestUsers.NewUser();
        user.Abilities.Add(new AbilityData { Id = 3, Grade = 2 });
        user.Abilities.Add(new AbilityData { Id = 20, Grade = 4 });
        user.Abilities.Add(new AbilityData { Id = 7, Grade = 1 });
        Account account = _game.Login(user);

        // Ability 20 is a Skill and drops out. The text lists id and grade with 3 before 7, while
        // the table has 7 first.
        Assert.Equal("{3:2,7:1}", account.GetAbilityBenefits(Kind.Magic));
        Assert.Equal("{}", account.GetAbilityBenefits(Kind.Unique));
        // The account holds ability 7 at grade 1, which gives Attack 5; an ability the account
        // does not hold gives an empty result.
        Assert.Equal([(Attack, 5.0)], Pairs(account.GetAbilityBenefit(7)));
        Assert.Empty(account.GetAbilityBenefit(99));
        Assert.NotNull(abilities);
    }
}
