/*
 * Seals five small, linked tables with all content checks switched on and then breaks one table at
 * a time. Workspace writes the sound rows, a fault case overwrites one of them, and Seal runs the
 * tool and returns its exit code. The rows depend on each other by id and effect key, so a change
 * to one table can set off a fault in another. A last test compares the list of run variable names
 * used by the tool with what the game itself resolves.
 */
using System.Reflection;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Content.Tests;

/// <summary>The checks that keep effect keys on real run variables and obelisks offerable.</summary>
[Collection(ContentStatics.Name)]
public sealed class RunVariableCheckTests
{
    private const string Descriptions = "AbilityEffect_AbilityEffectDescription";
    private const string Abilities = "AbilityInGame_AbilityInGameGeneral";
    private const string Levels = "AbilityInGame_AbilityInGameBenefitsPerLevel";
    private const string Specializations = "MagicSpecialization_MagicSpecializationGeneral";
    private const string Obelisks = "ObeliskInGame_ObeliskInGameGeneral";

    /// <summary>
    /// The last row describes the misspelt key of the first fault case. That key therefore has a
    /// description and must still be refused, because a description does not make it a run
    /// variable.
    /// </summary>
    private const string DescriptionRows = """
        [ { "effectId": "AllyUnitVar_BombDamage" }, { "effectId": "AllyAbilityLearn" }, { "effectId": "MagicSpecializationSelect" },
          { "effectId": "AllyUnitVar_Bombdamage" } ]
        """;

    /// <summary>
    /// Abilities 1 and 2 are Magics and serve as sound ingredients. Ability 20 is a Skill, there
    /// for the obelisk case that must be refused.
    /// </summary>
    private const string AbilityRows = """
        [ { "abilityId": 1, "abilityType": "MAGIC" }, { "abilityId": 2, "abilityType": "MAGIC" }, { "abilityId": 20, "abilityType": "SKILL" } ]
        """;

    private const string LevelRows = """
        [
          { "abilityId": 1, "abilityLevel": 1, "abilityBenefitsPerLevel": [ { "rewardParameter1": "AllyUnitVar_BombDamage", "rewardParameter2": 20 } ] },
          { "abilityId": 1, "abilityLevel": 2, "abilityBenefitsPerLevel": [ { "rewardParameter1": "MagicSpecializationSelect", "rewardParameter2": 1 } ] },
          { "abilityId": 2, "abilityLevel": 1, "abilityBenefitsPerLevel": [ { "rewardParameter1": "AllyAbilityLearn", "rewardParameter2": 1 } ] }
        ]
        """;

    /// <summary>
    /// Specialization 401 is the second ingredient of obelisk 58, which shows that an ingredient
    /// may be a specialization and not only a Magic.
    /// </summary>
    private const string SpecializationRows = """[ { "abilityId": 401, "abilityParentId": 1 } ]""";

    private const string ObeliskRows = """
        [ { "abilityId": 53, "primaryIngredientId": 2, "secondaryIngredientId": 1 }, { "abilityId": 58, "primaryIngredientId": 1, "secondaryIngredientId": 401 } ]
        """;

    /// <summary>
    /// The faults are made by text replacement, so the search strings must match the row constants
    /// down to the spaces. If they stop matching, Replace returns the sound rows and the case fails
    /// because the content seals. The obelisk pattern ends in "1 }", so it changes row 1 and leaves
    /// the 401 of row 2 alone.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        {
            "an effect key spelt differently from its run variable",
            Levels, LevelRows.Replace("\"AllyUnitVar_BombDamage\"", "\"AllyUnitVar_Bombdamage\""),
            $"table {Levels}, row 1, field abilityBenefitsPerLevel: effect key \"AllyUnitVar_Bombdamage\" names no run variable"
        },
        {
            "an obelisk that needs a Skill",
            Obelisks, ObeliskRows.Replace("\"secondaryIngredientId\": 1 }", "\"secondaryIngredientId\": 20 }"),
            $"table {Obelisks}, row 1, field secondaryIngredientId: ingredient \"20\" is neither a Magic"
        },
    };

    /// <summary>
    /// The caller owns the returned workspace and has to dispose it.
    /// </summary>
    private static ContentWorkspace Workspace()
    {
        var workspace = new ContentWorkspace();
        workspace.Source(Descriptions, DescriptionRows);
        workspace.Source(Abilities, AbilityRows);
        workspace.Source(Levels, LevelRows);
        workspace.Source(Specializations, SpecializationRows);
        workspace.Source(Obelisks, ObeliskRows);
        return workspace;
    }

    private static int Seal(ContentWorkspace workspace)
    {
        string[] names = [Descriptions, Abilities, Levels, Specializations, Obelisks];
        var catalog = new TableCatalog(names.Select(n => GameTables.Catalog.Find(n)!), []);
        var options = new SealOptions(workspace.Shipped, workspace.Sources, workspace.KeyFile, SealOptions.DefaultProject, "1.0.0", null);
        return SealCommand.Run(options, catalog, ContentChecks.All, workspace.Output, workspace.Errors);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultIsRefusedWithItsTableRowAndField(string name, string table, string rows, string expected)
    {
        using ContentWorkspace workspace = Workspace();
        workspace.Source(table, rows);

        int exitCode = Seal(workspace);

        // Only lines with this error code count as faults. Exactly one is allowed, so a case that
        // also trips a second check fails here.
        string[] faults = workspace.Errors.ToString().Split('\n').Where(l => l.Contains("error ONDC1")).ToArray();
        Assert.True(exitCode != 0, name + ": sealed despite the fault");
        Assert.True(faults.Length == 1 && faults[0].Contains(expected, StringComparison.Ordinal),
            $"{name}: expected one fault with \"{expected}\", got:\n{workspace.Errors}");
    }

    /// <summary>
    /// Seals the unchanged rows, which is what ties a refusal in the fault cases to the one
    /// replaced table.
    /// </summary>
    [Fact]
    public void MarkersRealKeysAndSpecialisationIngredientsSeal()
    {
        using ContentWorkspace workspace = Workspace();
        Assert.True(Seal(workspace) == 0, "sound tables were refused:\n" + workspace.Errors);
    }

    [Fact]
    public void CheckedNamesAreExactlyTheNamesTheGameResolves()
    {
        // Collects the public static float fields that FindEffectField can find by their own name.
        // Both lists are sorted ordinally, so declaration order is irrelevant, but a name missing,
        // added or doubled on either side fails the test.
        string[] resolved = typeof(Z_Database).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(float) && Z_Database.FindEffectField(f.Name) is not null)
            .Select(f => f.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(resolved, RunVariables.Names.Order(StringComparer.Ordinal).ToArray());
    }
}
