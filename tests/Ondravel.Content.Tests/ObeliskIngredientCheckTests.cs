/*
 * Tests ObeliskIngredientCheck on a small made-up set of abilities, and tests its evolution map
 * against the real tables. In the first theory a case supplies one obelisk row and its benefit
 * row, which are sealed beside the fixed abilities, levels and specialisations; the outcome is a
 * clean seal or a named fault. The second theory seals nothing: it reads the real benefit source
 * and compares the ability found there with ObeliskEvolutions.EvolvedAbility. Changing the fixed
 * rows can therefore alter several cases of the first theory at once.
 */
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Casters;

namespace Ondravel.Content.Tests;

/// <summary>
/// An obelisk is offered only once one run masters both its ingredients, and an evolution must fuse and raise the
/// ability the game evolves with it; the content tool refuses obelisks that break either.
/// </summary>
[Collection(ContentStatics.Name)]
public sealed class ObeliskIngredientCheckTests
{
    // A small world: fireball (1, a specialisation choice at level 3), satellite (7), tornado (10), the skill 20;
    // fireball's specialisations 401 and 402, and 405 of the satellite, which offers no choice.
    private const string Abilities = """
        [{"abilityId": 1, "abilityType": "MAGIC", "abilityMaxLevel": 5},
         {"abilityId": 7, "abilityType": "MAGIC", "abilityMaxLevel": 5},
         {"abilityId": 10, "abilityType": "MAGIC", "abilityMaxLevel": 5},
         {"abilityId": 20, "abilityType": "SKILL", "abilityMaxLevel": 5}]
        """;

    /// <summary>
    /// Ability 1 alone has a level with MagicSpecializationSelect, which makes 401 and 402
    /// obtainable but not 405 of ability 7. The damage keys tell which ability a benefit belongs
    /// to: TornadoDamage is a value of 10, SatelliteDamage of 7.
    /// </summary>
    private const string AbilityLevels = """
        [{"abilityId": 1, "abilityLevel": 1, "abilityBenefitsPerLevel": [{"rewardType": "ABILITYEFFECT", "rewardParameter1": "AllyUnitVar_BombDamage", "rewardParameter2": 10}]},
         {"abilityId": 1, "abilityLevel": 3, "abilityBenefitsPerLevel": [{"rewardType": "ABILITYEFFECT", "rewardParameter1": "MagicSpecializationSelect", "rewardParameter2": 1}]},
         {"abilityId": 7, "abilityLevel": 1, "abilityBenefitsPerLevel": [{"rewardType": "ABILITYEFFECT", "rewardParameter1": "AllyUnitVar_SatelliteDamage", "rewardParameter2": 10}]},
         {"abilityId": 10, "abilityLevel": 1, "abilityBenefitsPerLevel": [{"rewardType": "ABILITYEFFECT", "rewardParameter1": "AllyUnitVar_TornadoDamage", "rewardParameter2": 14}]}]
        """;

    /// <summary>
    /// 401 and 402 share the parent 1 so that a case can fuse two specialisations of the same
    /// magic.
    /// </summary>
    private const string Specializations = """
        [{"abilityId": 401, "abilityType": "MAGICSPECIALIZATION", "abilityMaxLevel": 3, "abilityParentId": 1},
         {"abilityId": 402, "abilityType": "MAGICSPECIALIZATION", "abilityMaxLevel": 3, "abilityParentId": 1},
         {"abilityId": 405, "abilityType": "MAGICSPECIALIZATION", "abilityMaxLevel": 3, "abilityParentId": 7}]
        """;

    /// <summary>
    /// With two dollar signs, a value is inserted by double braces and the single braces remain
    /// JSON.
    /// </summary>
    private static string Obelisk(int id, int primary, int secondary) =>
        $$"""{"abilityId": {{id}}, "abilityType": "OBELISK", "abilityMaxLevel": 1, "primaryIngredientId": {{primary}}, "secondaryIngredientId": {{secondary}}}""";

    /// <summary>
    /// The value is the part of the key after "AllyUnitVar_": Raises(54, "TornadoDamage") gives
    /// obelisk 54 the benefit AllyUnitVar_TornadoDamage at level 1, the one level Obelisk allows
    /// it.
    /// </summary>
    private static string Raises(int id, string value) =>
        $$"""{"abilityId": {{id}}, "abilityLevel": 1, "abilityBenefitsPerLevel": [{"rewardType": "ABILITYEFFECT", "rewardParameter1": "AllyUnitVar_{{value}}", "rewardParameter2": 20}]}""";

    // Obelisk 54 is the tornado's evolution in the game; 99 evolves nothing. Columns: case, the obelisk row, its
    // benefit row, the fault that must be named ("" when the obelisk is sound).
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "the tornado's evolution fusing the tornado", Obelisk(54, 10, 7), Raises(54, "TornadoDamage"), "" },
        { "a fusion of a magic and its specialisation", Obelisk(99, 1, 401), Raises(99, "BombDamage"), "" },
        {
            "the tornado's evolution without the tornado",
            Obelisk(54, 7, 1), Raises(54, "TornadoDamage"),
            "row 1, field primaryIngredientId: obelisk \"54\" evolves the ability \"10\" in the game, which is neither of its ingredients \"7\" and \"1\""
        },
        {
            "the tornado's evolution raising the satellite",
            Obelisk(54, 10, 7), Raises(54, "SatelliteDamage"),
            "row 1, field abilityId: the benefits of obelisk \"54\" (AllyUnitVar_SatelliteDamage) raise none of the values of the ability \"10\""
        },
        {
            "a skill as an ingredient",
            Obelisk(99, 1, 20), Raises(99, "BombDamage"),
            "row 1, field secondaryIngredientId: ingredient \"20\" is neither a Magic"
        },
        {
            "one magic twice",
            Obelisk(99, 7, 7), Raises(99, "SatelliteDamage"),
            "row 1, field secondaryIngredientId: both ingredients are \"7\""
        },
        {
            "two specialisations of a magic that offers one",
            Obelisk(99, 401, 402), Raises(99, "BombDamage"),
            "row 1, field secondaryIngredientId: ingredients \"401\" and \"402\" are both specialisations of \"1\""
        },
        {
            "a specialisation no level offers",
            Obelisk(99, 10, 405), Raises(99, "TornadoDamage"),
            "row 1, field secondaryIngredientId: ingredient \"405\" is a specialisation of \"7\", which is no Magic with a level that offers a specialisation"
        },
    };

    /// <summary>
    /// Obelisk 54 brings in the evolution rules, which expect ability 10 among the ingredients and
    /// among the values raised. Obelisk 99 has no evolution, so its cases reach the ingredient
    /// rules without them. For example, 99 fusing 1 and 401 is sound, since a magic and its own
    /// specialisation can both be mastered in one run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnObeliskFusesWhatOneRunMastersAndWhatItEvolves(string name, string obelisk, string benefits, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ObeliskIngredientCheck.AbilityTable, Abilities);
        workspace.Source(ObeliskIngredientCheck.AbilityBenefitTable, AbilityLevels);
        workspace.Source(ObeliskIngredientCheck.SpecializationTable, Specializations);
        // The case's single row is wrapped into an array, which is why the expected texts say row
        // 1.
        workspace.Source(ObeliskIngredientCheck.ObeliskTable, "[" + obelisk + "]");
        workspace.Source(ObeliskIngredientCheck.ObeliskBenefitTable, "[" + benefits + "]");
        string[] tables =
        [
            ObeliskIngredientCheck.AbilityTable, ObeliskIngredientCheck.AbilityBenefitTable, ObeliskIngredientCheck.SpecializationTable,
            ObeliskIngredientCheck.ObeliskTable, ObeliskIngredientCheck.ObeliskBenefitTable,
        ];
        var catalog = new TableCatalog(tables.Select(t => GameTables.Catalog.Find(t)!), []);
        var options = new SealOptions(workspace.Shipped, workspace.Sources, workspace.KeyFile, SealOptions.DefaultProject, "1.0.0", null);

        // Runs this one check and not ContentChecks.All, so the made-up rows need not satisfy the
        // others; they have, for instance, no effect descriptions.
        int exitCode = SealCommand.Run(options, catalog, [new ObeliskIngredientCheck()], workspace.Output, workspace.Errors);

        if (expected.Length == 0)
        {
            Assert.True(exitCode == 0, $"{name}: refused\n{workspace.Errors}");
            return;
        }
        Assert.True(exitCode != 0, name + ": sealed");
        // The expected texts begin at "row 1", and the table name is put in front here. The search
        // covers all error text, so other faults may stand beside the expected one.
        Assert.True(workspace.Errors.ToString().Contains("table " + ObeliskIngredientCheck.ObeliskTable + ", " + expected, StringComparison.Ordinal),
            $"{name}: got\n{workspace.Errors}");
    }

    /// <summary>
    /// Guards against the map and the game's tables drifting apart. A row pairs an obelisk constant
    /// from a battle ability class with the effect key that switches that ability's attack on.
    /// </summary>
    [Theory]
    [InlineData(AllyAbilityTornado.VoidEvolution, "AllyUnitVar_Tornado_P")]
    [InlineData(AllyAbilityFlameZone.FireRingAbility, "AllyUnitVar_FlameZone_P")]
    public void TheCheckKnowsTheEvolutionsTheGameWires(int obelisk, string abilitySwitch)
    {
        // The ability the game's code evolves with the obelisk is the one whose first level switches its attack on.
        string levels = File.ReadAllText(Path.Combine(SealOptions.SourceRoot, "tables", ObeliskIngredientCheck.AbilityBenefitTable + ".json"));
        using var document = System.Text.Json.JsonDocument.Parse(levels);
        // Searches the rows of all levels, not just the first; Distinct then folds several levels
        // of one ability into a single id.
        int[] switched = document.RootElement.EnumerateArray()
            .Where(row => row.GetProperty("abilityBenefitsPerLevel").EnumerateArray()
                .Any(e => e.GetProperty("rewardParameter1").GetString() == abilitySwitch))
            .Select(row => row.GetProperty("abilityId").GetInt32())
            .Distinct()
            .ToArray();

        // Comparing with a one-element list also fails when no ability, or more than one, carries
        // the switch.
        Assert.Equal([ObeliskEvolutions.EvolvedAbility[obelisk]], switched);
    }
}
