/*
 * Seals six small tables through SealCommand with ContentChecks.All, then judges the exit code and
 * the error lines. Workspace() writes a sound set of sources, and a theory case overwrites one of
 * them with a faulty copy before Seal runs. The theory demands a single error that names the
 * table, row and field, while the fact seals the untouched set. That sound run is what ties a
 * theory failure to the replaced table. The class belongs to the ContentStatics collection because
 * the workspace changes an environment variable of the whole process.
 */
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;

namespace Ondravel.Content.Tests;

/// <summary>The checks that keep effect texts, mastery prices and learnt abilities from failing in the game.</summary>
[Collection(ContentStatics.Name)]
public sealed class EffectCheckTests
{
    private const string Descriptions = "AbilityEffect_AbilityEffectDescription";
    private const string Abilities = "AbilityInGame_AbilityInGameGeneral";
    private const string Levels = "AbilityInGame_AbilityInGameBenefitsPerLevel";
    private const string Characters = "Character_CharacterBenefitsPerLevel";
    private const string Masteries = "Mastery_MasteryGeneral";
    private const string Prices = "Mastery_ReqMasteryPoint";

    /// <summary>
    /// Describes the two effect keys that the sound level and character rows use. The cases bring
    /// in AllyUnitVar_BombNum and AllyUnitVar_HpMax, which have no row here, to get their fault.
    /// </summary>
    private const string DescriptionRows = """
        [ { "effectId": "AllyUnitVar_BombDamage" }, { "effectId": "AllyAbilityLearn" } ]
        """;

    private const string AbilityRows = """[ { "abilityId": 1 }, { "abilityId": 2 } ]""";

    /// <summary>
    /// The cases edit this text with string.Replace, which changes nothing when the spacing
    /// differs, so keep the key and value pairs written exactly as the cases search for them.
    /// Ability 1 learns at level 2; turning its level 1 effect into AllyAbilityLearn makes row 2
    /// the second such entry.
    /// </summary>
    private const string LevelRows = """
        [
          { "abilityId": 1, "abilityLevel": 1, "abilityBenefitsPerLevel": [ { "rewardParameter1": "AllyUnitVar_BombDamage", "rewardParameter2": 20 } ] },
          { "abilityId": 1, "abilityLevel": 2, "abilityBenefitsPerLevel": [ { "rewardParameter1": "AllyAbilityLearn", "rewardParameter2": 2 } ] }
        ]
        """;

    /// <summary>
    /// Character 93 learns an ability at both levels. That is sound for a character, although two
    /// AllyAbilityLearn entries for one ability are refused.
    /// </summary>
    private const string CharacterRows = """
        [
          { "characterId": 93, "characterLevel": 1, "characterBenefitsPerLevel": [ { "rewardParameter1": "AllyAbilityLearn", "rewardParameter2": 1 } ] },
          { "characterId": 93, "characterLevel": 2, "characterBenefitsPerLevel": [ { "rewardParameter1": "AllyAbilityLearn", "rewardParameter2": 2 } ] }
        ]
        """;

    /// <summary>
    /// A maximum level of 2 calls for two rows in PriceRows, levels 1 and 2, with the same tier and
    /// maximum.
    /// </summary>
    private const string MasteryRows = """[ { "masteryId": 1, "masteryTier": 1, "masteryLevelMax": 2 } ]""";

    /// <summary>
    /// The price case cuts this text at the first "}, {" and closes it again with "} ]", which
    /// leaves the level 1 row alone. Keep that separator between the two rows.
    /// </summary>
    private const string PriceRows = """
        [ { "masteryTier": 1, "masteryLevelMax": 2, "masteryLevel": 1, "reqPoint": 1 }, { "masteryTier": 1, "masteryLevelMax": 2, "masteryLevel": 2, "reqPoint": 2 } ]
        """;

    // Columns: case name, the source replaced (table, rows), the one fault that must be named.
    public static TheoryData<string, string, string, string> Faults => new()
    {
        {
            "an effect key without a description",
            Levels, LevelRows.Replace("AllyUnitVar_BombDamage", "AllyUnitVar_BombNum"),
            $"table {Levels}, row 1, field abilityBenefitsPerLevel: effect key \"AllyUnitVar_BombNum\" has no row in {Descriptions}"
        },
        {
            "a character effect without a description",
            Characters, CharacterRows.Replace("\"AllyAbilityLearn\", \"rewardParameter2\": 2", "\"AllyUnitVar_HpMax\", \"rewardParameter2\": 2"),
            $"table {Characters}, row 2, field characterBenefitsPerLevel: effect key \"AllyUnitVar_HpMax\" has no row in {Descriptions}"
        },
        {
            "a mastery level without its price",
            Prices, PriceRows[..PriceRows.IndexOf("}, {", StringComparison.Ordinal)] + "} ]",
            $"table {Masteries}, row 1, field masteryLevelMax: mastery 1 (tier 1, maximum level 2) has no price in {Prices} for level 2"
        },
        {
            "a repeated ability id",
            Abilities, """[ { "abilityId": 1 }, { "abilityId": 2 }, { "abilityId": 1 } ]""",
            $"table {Abilities}, row 3, field abilityId: duplicate key abilityId \"1\", already used by row 1"
        },
        {
            "two learnt abilities in one merged ability",
            Levels, LevelRows.Replace("\"AllyUnitVar_BombDamage\", \"rewardParameter2\": 20", "\"AllyAbilityLearn\", \"rewardParameter2\": 5"),
            $"table {Levels}, row 2, field abilityBenefitsPerLevel: a second AllyAbilityLearn entry for abilityId \"1\" (the first is in row 1)"
        },
    };

    /// <summary>
    /// Writes the sound rows of all six tables. The caller owns the workspace and disposes it.
    /// </summary>
    private static ContentWorkspace Workspace()
    {
        var workspace = new ContentWorkspace();
        workspace.Source(Descriptions, DescriptionRows);
        workspace.Source(Abilities, AbilityRows);
        workspace.Source(Levels, LevelRows);
        workspace.Source(Characters, CharacterRows);
        workspace.Source(Masteries, MasteryRows);
        workspace.Source(Prices, PriceRows);
        return workspace;
    }

    private static int Seal(ContentWorkspace workspace)
    {
        string[] names = [Descriptions, Abilities, Levels, Characters, Masteries, Prices];
        // Takes the game's own definitions of the six tables but declares no references between
        // them, so no further table has to be supplied.
        var catalog = new TableCatalog(names.Select(n => GameTables.Catalog.Find(n)!), []);
        var options = new SealOptions(workspace.Shipped, workspace.Sources, workspace.KeyFile, SealOptions.DefaultProject, "1.0.0", null);
        return SealCommand.Run(options, catalog, ContentChecks.All, workspace.Output, workspace.Errors);
    }

    /// <summary>
    /// The rows are counted from 1 in the expected texts. Dropping the level 2 price is reported at
    /// the mastery that needs it, row 1 of the mastery table, and not in the price table that was
    /// changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultIsRefusedWithItsTableRowAndField(string name, string table, string rows, string expected)
    {
        using ContentWorkspace workspace = Workspace();
        // Replaces the file that Workspace() wrote for this table; the other five stay sound.
        workspace.Source(table, rows);

        int exitCode = Seal(workspace);

        // Counts the lines with an error code that begins with ONDC1, so other text in the error
        // writer does not matter. A carriage return left by the split does no harm, because the
        // lines are searched and not compared whole.
        string[] faults = workspace.Errors.ToString().Split('\n').Where(l => l.Contains("error ONDC1")).ToArray();
        Assert.True(exitCode != 0, name + ": sealed despite the fault");
        // Exactly one fault is allowed: a case whose faulty row also trips a second check fails
        // here, even when the expected text is present.
        Assert.True(faults.Length == 1 && faults[0].Contains(expected, StringComparison.Ordinal),
            $"{name}: expected one fault with \"{expected}\", got:\n{workspace.Errors}");
    }

    [Fact]
    public void SoundTablesSealAndCharactersMayLearnSeveralAbilities()
    {
        using ContentWorkspace workspace = Workspace();

        int exitCode = Seal(workspace);

        Assert.True(exitCode == 0, "sound tables were refused:\n" + workspace.Errors);
    }
}
