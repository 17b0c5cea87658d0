/*
 * Tests the text built from ability effects: plain lists, lines with a coming change in brackets
 * and lines split into base and bonus, plus a few helpers beside them. An effect's key leads to a
 * description row, that row's ${...} key leads to a translated line, and {0} in the line takes the
 * amount. The constructor writes the tables and English texts into a GameState that lives for one
 * test, and Dispose releases it. The managers are reached through static members, so the class
 * joins a named xUnit collection, whose tests do not run in parallel with each other.
 */
using System.Text.Json;
using GameData;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Testing.Fixtures;
using static Ondravel.Game.Testing.Fixtures.AbilityTables;

namespace Ondravel.Game.Core.Tests.Managers;

[Collection(GameDataStatics.Name)]
public sealed class EffectTextTests : IDisposable
{
    private const string Attack = "AllyUnitVar_AttackRatioU";
    private const string Hp = "AllyUnitVar_HpMax";
    private const string Learn = "AllyAbilityLearn";
    private const string Select = "MagicSpecializationSelect";
    private const string Mana = "AllyUnitVar_ManaObtainRatioU";

    private readonly GameState _game = new();

    public EffectTextTests()
    {
        var tables = new AbilityTables();
        tables.Descriptions.AddRange([
            new AbilityEffectDescription { EffectId = Attack, EffectDescription = "${effect.attack}" },
            new AbilityEffectDescription { EffectId = Hp, EffectDescription = "${effect.hp}" },
            new AbilityEffectDescription { EffectId = Learn, EffectDescription = "${effect.learn}" },
            new AbilityEffectDescription { EffectId = Select, EffectDescription = "${effect.select}" },
            new AbilityEffectDescription { EffectId = Mana, EffectDescription = "${effect.ManaObtainRatioU}" },
        ]);
        // Ability 14 exists among the in-game rows alone, and 11 and 12 among the permanent ones
        // alone. The learnt-ability lines and the analytics test rest on that split.
        tables.InGame.Add(new AbilityInGameGeneral { AbilityId = 14, AbilityName = "${ability.14.name}", AbilityType = AbilityType.Enumeration.Magic });
        // Level 3 carries the Select marker and level 2 an ordinary effect, which is the
        // difference IsSpecializationLevel has to see.
        tables.InGameLevels.Add(new AbilityInGameBenefitsPerLevel { AbilityId = 14, AbilityLevel = 3, AbilityBenefitsPerLevel = { Effect(Select, 1) } });
        tables.InGameLevels.Add(new AbilityInGameBenefitsPerLevel { AbilityId = 14, AbilityLevel = 2, AbilityBenefitsPerLevel = { Effect(Attack, 1) } });
        tables.Abilities.Add(new AbilityGeneral { AbilityId = 11, AbilityType = AbilityType.Enumeration.Magic });
        tables.Abilities.Add(new AbilityGeneral { AbilityId = 12, AbilityType = AbilityType.Enumeration.Skill });
        tables.Write(_game);
        _game.Table(ContentUnlockManager.TableName);
        // Mana has a description row but no text here; the test of the shipped mana line registers
        // its own.
        _game.UseEnglishTexts(
            ("${effect.attack}", "Attack +{0}%"),
            ("${effect.hp}", "Maximum HP +{0}"),
            ("${effect.learn}", "Knows {0}"),
            ("${effect.select}", "Choose a specialisation"),
            ("${ability.14.name}", "Tornado"));
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void PlainLinesOnePerEffectWithoutATrailingSeparator()
    {
        Reward[] effects = [Effect(Attack, 7.5), Effect(Select, 1), Effect(Hp, 20), Effect(Learn, 14.9)];

        // With true, the Select marker yields neither a line nor an empty gap between separators.
        // The amount of a Learn effect is an ability id: 14.9 is cut down to 14, which is Tornado,
        // where rounding would give 15 and find no ability.
        Assert.Equal("Attack +7.5%\nMaximum HP +20\nKnows Tornado", AbilityEffectExtension.GetEffectValueDescription(effects, "\n", true));
        Assert.Equal("Attack +7.5%, Choose a specialisation, Maximum HP +20, Knows Tornado",
            AbilityEffectExtension.GetEffectValueDescription(effects, ", ", false));
    }

    // Columns: case, the held effects, the coming change, the line expected.
    public static TheoryData<string, Reward[], Reward[]?, string> Changes => new()
    {
        { "a rise", [Effect(Attack, 10)], [Effect(Attack, 5)], "Attack +10%(+5%)" },
        { "a fall carries the number's own sign", [Effect(Attack, 10)], [Effect(Attack, -3)], "Attack +10%(-3%)" },
        { "no change has no sign", [Effect(Hp, 20)], [Effect(Hp, 0)], "Maximum HP +20(0)" },
        { "a key only the change has starts from 0", [Effect(Attack, 10)], [Effect(Hp, 25)], "Attack +10%|Maximum HP +0(+25)" },
        { "no change list shows the values alone", [Effect(Attack, 10)], null, "Attack +10%" },
        { "a learnt ability is named by the change", [Effect(Learn, 3)], [Effect(Learn, 14)], "Knows Tornado" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AppendedLinesShowTheComingChange(string name, Reward[] data, Reward[]? other, string expected)
    {
        // The brackets hold the change itself and not the new total: 10 with a change of 5 reads
        // +10%(+5%). Keys found in the change list alone come after the held ones. The text is
        // built again for the failure message, so that the case name stands beside what was
        // produced.
        Assert.True(expected == AbilityEffectExtension.GetAppendedEffectValueDescription(data, other, "|"),
            name + ": " + AbilityEffectExtension.GetAppendedEffectValueDescription(data, other, "|"));
    }

    // A wizard may start with less mana than others (a negative amount): the shipped line of every language reads
    // "-10%" for it, "+5%" for a bonus and a bare "0%" for none, never "+-10%".
    [Theory]
    [InlineData("ENGLISH")]
    [InlineData("KOREAN")]
    [InlineData("CHINESE_SIMPLIFIED")]
    [InlineData("CHINESE_TRADITIONAL")]
    public void ShippedManaLineCarriesTheAmountsOwnSign(string language)
    {
        // The line comes from the shipped table itself, so a translation edited to put a plus sign
        // before {0} fails here.
        string text = ShippedText(language, "${effect.ManaObtainRatioU}");
        // The label differs by language and is cut from the text, so the expected lines need no
        // wording of their own.
        string label = text[..text.IndexOf('{')];
        // Whatever its language, the line is registered as the English text, so the formatter
        // picks it up without a change of language.
        _game.UseEnglishTexts(("${effect.ManaObtainRatioU}", text));

        Assert.EndsWith(" ", label); // the sign belongs to the amount, not to the label

        Assert.Equal(label + "-10%", AbilityEffectExtension.GetEffectValueDescription([Effect(Mana, -10)], "\n", false));
        Assert.Equal(label + "+5%", AbilityEffectExtension.GetEffectValueDescription([Effect(Mana, 5)], "\n", false));
        Assert.Equal(label + "0%", AbilityEffectExtension.GetEffectValueDescription([Effect(Mana, 0)], "\n", false));
        Assert.Equal(label + "-10%(+5%)", AbilityEffectExtension.GetAppendedEffectValueDescription([Effect(Mana, -10)], [Effect(Mana, 5)], "\n"));
    }

    // Columns: case, the effect amount, the base amount (none: no base), the line expected.
    [Theory]
    [InlineData("a bonus over the base", 15, 10d, "Attack +15% (10% + *5%)")]
    [InlineData("a base equal to the effect", 10, 10d, "Attack +10%")]
    [InlineData("a bonus with a long fraction", 10.126, 10d, "Attack +10.126% (10% + *0.13%)")]
    [InlineData("an effect below its base", 5, 10d, "Attack +5%")]
    [InlineData("no base and a positive amount", 15, null, "*Attack +15%")]
    [InlineData("no base and a negative amount", -2, null, "Attack +-2%")]
    public void DeconstructedLineSplitsBaseAndBonus(string name, double amount, double? baseAmount, string expected)
    {
        Reward? baseEffect = baseAmount is null ? null : Effect(Attack, baseAmount.Value);

        // The last argument marks the bonus. 15 over a base of 10 gives 10% + *5%; 10.126 leaves
        // 0.126, shown as 0.13, while the total keeps its full fraction. Without a base, a
        // positive amount puts the marker before the whole line and a negative one gets none. The
        // +- in the last case arises because this text has a plus sign of its own.
        string line = AbilityEffectExtension.GetDeconstructedEffectValueDescription(Effect(Attack, amount), baseEffect, "*");

        Assert.True(expected == line, name + ": " + line);
    }

    [Fact]
    public void DeconstructedListSkipsUnlocksAndTheMarkerWhenAsked()
    {
        Reward[] effects = [Effect(Hp, 30), Effect("Unlock.WORLD.2", 0, RewardType.Enumeration.Unlock), Effect(Select, 1)];

        // Just the Hp effect is left to print, and 30 over a base of 20 splits into 20 + 10.
        string text = AbilityEffectExtension.GetDeconstructedEffectValueDescription(effects, [Effect(Hp, 20)], "", "\n", true);

        Assert.Equal("Maximum HP +30 (20 + 10)", text);
        // Without the flag the unlock is no longer passed over, and its key has no description
        // row, so the call throws.
        Assert.Throws<KeyNotFoundException>(() => AbilityEffectExtension.GetDeconstructedEffectValueDescription(effects, [], "", "\n", false));
    }

    [Fact]
    public void KeyWithoutADescriptionFailsTheWholeText()
    {
        // The first effect is valid, yet no partial text comes back: the unknown second key
        // throws, and the message names it.
        var error = Assert.Throws<KeyNotFoundException>(() =>
            AbilityEffectExtension.GetEffectValueDescription([Effect(Attack, 1), Effect("AllyUnitVar_CriRan", 2)], "\n", false));

        Assert.Equal("AllyUnitVar_CriRan not found", error.Message);
    }

    [Fact]
    public void SpecialisationLevelIsTheLevelWithTheMarker()
    {
        AbilityInGameGeneral tornado = AbilityManager.Instance.GetAbilityIngame(14)!;

        Assert.True(AbilityEffectExtension.IsSpecializationLevel(tornado, 3));
        Assert.False(AbilityEffectExtension.IsSpecializationLevel(tornado, 2));
        // A level without a row and, below, a null ability both answer false and do not throw.
        Assert.False(AbilityEffectExtension.IsSpecializationLevel(tornado, 9));
        Assert.False(AbilityEffectExtension.IsSpecializationLevel(null, 3));
        Assert.Single(AbilityEffectExtension.GetSpecializationSelects([Effect(Attack, 1), Effect(Select, 1)]));
        // The comparison is case-sensitive: the exact key is refused for summing, while the
        // spelling with a small first letter counts as an ordinary key.
        Assert.False(AbilityEffectExtension.IsAccumulableAbility(Learn));
        Assert.True(AbilityEffectExtension.IsAccumulableAbility("allyAbilityLearn"));
    }

    [Fact]
    public void AnalyticsCountsOnlyPermanentAbilitiesOfTheType()
    {
        // The format is {id:count}. 11 occurs twice and is Magic, 12 is a Skill and 40 has no
        // permanent row, which leaves 11:2.
        Assert.Equal("{11:2}", AbilityEffectExtension.GetAnalyticsString([11, 12, 11, 40], AbilityType.Enumeration.Magic));
        Assert.Equal("{}", AbilityEffectExtension.GetAnalyticsString([40], AbilityType.Enumeration.Magic));
        // Keys come in the order first seen across both lists, with the shared b once; a null
        // first list counts as empty.
        Assert.Equal(["a", "b", "c"], AbilityEffectExtension.CollectKeys([Effect("a", 1), Effect("b", 1)], [Effect("b", 2), Effect("c", 1)]));
        Assert.Equal(["c"], AbilityEffectExtension.CollectKeys(null, [Effect("c", 1)]));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the source tree's table
    /// file, so the depth of the build output does not matter. A key missing from the file makes
    /// First throw, and a file missing in all parents ends in the exception below.
    /// </summary>
    private static string ShippedText(string language, string key)
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string file = Path.Combine(dir.FullName, "src", "Content", "tables", "Translation_Translation_" + language + ".json");
            if (!File.Exists(file))
                continue;
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
            return document.RootElement.EnumerateArray().First(row => row.GetProperty("key").GetString() == key).GetProperty("text").GetString()!;
        }
        throw new FileNotFoundException("the shipped texts of " + language + " were not found above " + AppContext.BaseDirectory);
    }
}
