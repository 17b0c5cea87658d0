/*
 * Holds the generated schema types to literal lists of names, reading the C# side by reflection
 * and the schema side from Protobuf descriptors. One test covers the properties of SpawnData. Two
 * theories cover the enums: the EnumMembers rows fix name, schema name and value member by member,
 * and a count per enum catches a member that no row mentions. Because the expected names are
 * string literals, a rename in the schema does not carry over into them. A new enum member
 * therefore needs a new row and a higher count.
 */
using AbilityType;
using GameData;
using Google.Protobuf.Reflection;

namespace Ondravel.Schema.Tests;

/// <summary>
/// Names that the game reaches by text rather than through the compiler: the stage loader keys the enemy
/// mix by the property names of SpawnData, goal texts put GoalType member names into translation keys, the
/// upgrade analytics format AbilityType member names, and the artifact-box display matches reward texts
/// against CurrencyType member and schema names. A rename in a .proto file would break these silently.
/// </summary>
public class NamesReachedByTextTests
{
    [Fact]
    public void SpawnDataPropertiesAreTheEnemySlotNamesInDeclaredOrder()
    {
        // The order counts as well as the names, since the comparison goes position by position.
        // The numbering steps from Unit18 to Unit20.
        string[] expected =
        [
            "ParentKey", "Unit11", "Unit12", "Unit13", "Unit14", "Unit15", "Unit16", "Unit17", "Unit18",
            "Unit20", "Unit21", "Unit22", "Unit23",
        ];

        // Declaration order is the order of the lines in the .proto file, not of the field
        // numbers, so moving a field there fails this test even though the bytes on the wire stay
        // the same.
        var declared = SpawnData.Descriptor.Fields.InDeclarationOrder().Select(f => f.PropertyName).ToArray();
        Assert.True(expected.SequenceEqual(declared), $"SpawnData declares [{string.Join(", ", declared)}]; the enemy map keys would change");

        foreach (var name in expected)
        {
            var property = typeof(SpawnData).GetProperty(name);
            // A missing property makes the first comparison null against typeof(string), which is
            // false, so CanRead is not reached on null.
            Assert.True(property?.PropertyType == typeof(string) && property.CanRead,
                $"SpawnData has no readable text property {name} for the stage loader to read by name");
        }
    }

    public static TheoryData<Type, string, string, int> EnumMembers => new()
    {
        // enum type, member name (formatted into texts), schema name (what reward texts and the text form use), value
        { typeof(StageData.Types.GoalType), "None", "NONE", 0 },
        { typeof(StageData.Types.GoalType), "Survive", "SURVIVE", 1 },
        { typeof(StageData.Types.GoalType), "Kill", "KILL", 2 },
        { typeof(StageData.Types.GoalType), "EarnArtifact", "EARN_ARTIFACT", 3 },
        { typeof(StageData.Types.GoalType), "EarnItem", "EARN_ITEM", 4 },
        { typeof(StageData.Types.GoalType), "Level", "LEVEL", 5 },
        { typeof(Wallet.Types.CurrencyType), "Unknown", "UNKNOWN", 0 },
        { typeof(Wallet.Types.CurrencyType), "Coin", "COIN", 1 },
        { typeof(Wallet.Types.CurrencyType), "Cash", "CASH", 2 },
        { typeof(Wallet.Types.CurrencyType), "MasteryPoint", "MASTERY_POINT", 3 },
        { typeof(Wallet.Types.CurrencyType), "QuestTicket", "QUEST_TICKET", 4 },
        { typeof(Wallet.Types.CurrencyType), "RerollTicket", "REROLL_TICKET", 5 },
        { typeof(Wallet.Types.CurrencyType), "ExpPotion", "EXP_POTION", 6 },
        { typeof(Wallet.Types.CurrencyType), "GrindingStone", "GRINDING_STONE", 7 },
        { typeof(AbilityType.Enumeration), "Undefined", "UNDEFINED", 0 },
        { typeof(AbilityType.Enumeration), "Magic", "MAGIC", 1 },
        { typeof(AbilityType.Enumeration), "Skill", "SKILL", 2 },
        { typeof(AbilityType.Enumeration), "Unique", "UNIQUE", 3 },
        { typeof(AbilityType.Enumeration), "Obelisk", "OBELISK", 4 },
        { typeof(AbilityType.Enumeration), "Artifact", "ARTIFACT", 5 },
        { typeof(AbilityType.Enumeration), "Magicspecialization", "MAGICSPECIALIZATION", 6 },
        { typeof(AbilityType.Enumeration), "Character", "CHARACTER", 7 },
        { typeof(AbilityType.Enumeration), "Item", "ITEM", 8 },
        { typeof(AbilityType.Enumeration), "Enemyenhancement", "ENEMYENHANCEMENT", 9 },
    };

    [Theory]
    [MemberData(nameof(EnumMembers))]
    public void EnumMemberKeepsItsNameSchemaNameAndValue(Type enumType, string member, string schemaName, int value)
    {
        // Enum.GetName gives null for a value without a member, which fails the comparison and
        // shows up as "nothing" in the message.
        Assert.True(Enum.GetName(enumType, value) == member,
            $"{enumType.Name} value {value} is named {Enum.GetName(enumType, value) ?? "nothing"}, not {member}; texts built from it would change");

        // The C# enum gives MasteryPoint for currency value 3; the schema spelling MASTERY_POINT
        // has to come from the descriptor.
        var schemaValue = EnumDescriptorOf(enumType).FindValueByNumber(value);
        Assert.True(schemaValue?.Name == schemaName, $"{enumType.Name} value {value} has the schema name {schemaValue?.Name ?? "none"}, not {schemaName}");
    }

    [Theory]
    [InlineData(typeof(StageData.Types.GoalType), 6)]
    [InlineData(typeof(Wallet.Types.CurrencyType), 8)]
    [InlineData(typeof(AbilityType.Enumeration), 10)]
    public void EnumHasNoMembersBeyondTheListedOnes(Type enumType, int count) =>
        Assert.True(Enum.GetNames(enumType).Length == count, $"{enumType.Name} has {Enum.GetNames(enumType).Length} members instead of {count}");

    /// <summary>
    /// GoalType and CurrencyType are nested in a message and are found through it, while
    /// Enumeration stands at the top level of its file. Any other type falls through to the last
    /// line, so a further enum in the rows needs its own branch here or it is compared with the
    /// ability names.
    /// </summary>
    private static EnumDescriptor EnumDescriptorOf(Type enumType)
    {
        if (enumType == typeof(StageData.Types.GoalType)) return StageData.Descriptor.EnumTypes.Single(e => e.Name == "GoalType");
        if (enumType == typeof(Wallet.Types.CurrencyType)) return Wallet.Descriptor.EnumTypes.Single(e => e.Name == "CurrencyType");
        return AbilityTypeReflection.Descriptor.EnumTypes.Single(e => e.Name == "Enumeration");
    }
}
