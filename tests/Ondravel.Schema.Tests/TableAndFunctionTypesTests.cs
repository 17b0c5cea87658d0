/*
 * Looks up record and message types by text name in the schema assembly and checks which .proto
 * file declares them. For a table file, the type and schema file are derived from the table's name
 * unless s_exceptions supplies both; for a remote function, the schema file is derived from the
 * request type's name. Both tests go through MessageDescriptorOf, which answers null for a type it
 * cannot find, and then compare the descriptor's file name. Since the lookups use strings, a
 * renamed or moved type shows up as a failing case and not as a compile error.
 */
using System.Reflection;
using GameData;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Ondravel.Schema.Tests;

/// <summary>
/// Every table file that the game reads has a record type, declared in the schema file that the table's name
/// points at, and every request and response type of the remote-function table exists in its api/ file.
/// </summary>
public class TableAndFunctionTypesTests
{
    /// <summary>
    /// User serves only to reach the assembly; type lookups in this class see that assembly and no
    /// other.
    /// </summary>
    private static readonly Assembly s_schema = typeof(User).Assembly;

    // Table files are "<schema file>_<record type>" with the record in GameData. The exceptions say where the
    // name points elsewhere; the two families ("CutScene_" + id, "Translation_Translation_" + language) are
    // represented by one sample name each.
    private static readonly string[] s_tableFiles =
    [
        "AbilityEffect_AbilityEffectDescription", "AbilityInGame_AbilityInGameBenefitsPerLevel", "AbilityInGame_AbilityInGameGeneral",
        "AbilityInGame_AbilityUniqueIconColor", "AbilityUpgrade_AbilityBenefitsPerGrade", "AbilityUpgrade_AbilityGeneral",
        "AbilityUpgrade_AbilityUpgradeInfo", "AccountLevel_AccountLevel", "Artifact_ArtifactBenefitsPerGrade", "Artifact_ArtifactGeneral",
        "Artifact_ArtifactOwnBenefitsPerGrade", "Artifact_ArtifactUpgradeInfo", "Artifact_ArtifactValuePerRarity", "ArtifactBox_ArtifactBoxInfo",
        "Character_CharacterBenefitsPerLevel", "Character_CharacterGeneral", "Character_CharacterUpgradeInfo",
        "CharacterPossessedEffect_CharacterEffects", "CharacterPossessedEffect_CharacterPossessedEffect", "ConstantValue_ConstantValue",
        "ContentsUnlock_ContentsUnlock", "CutScene_CutSceneList", "CutScene_intro", "DailyAttendance_AttendanceList",
        "DailyAttendance_DailyAttendanceReward", "DailyQuest_DailyQuest", "DailyQuest_DailyQuestReward",
        "ItemInGame_ArtifactBoxProbabilityDistribution", "ItemInGame_ItemInGame", "Journal_Journal",
        "MagicSpecialization_MagicSpecializationBenefitsPerLevel", "MagicSpecialization_MagicSpecializationGeneral",
        "Mastery_MasteryBenefitsPerLevel", "Mastery_MasteryGeneral", "Mastery_MasteryTierConditionSpendPoint", "Mastery_ReqMasteryPoint",
        "ObeliskInGame_ObeliskIconColor", "ObeliskInGame_ObeliskInGameBenefitsPerLevel", "ObeliskInGame_ObeliskInGameGeneral",
        "Season_Season", "Season_SeasonRankReward", "Season_SeasonWorld", "ShopProduct_ProductList", "ShopProduct_ProductReward",
        "StageBalanceData_SpawnData", "StageBalanceData_StageBalanceData", "StageBalanceData_StageData", "StageBalanceData_WorldData",
        "Translation_Translation_ENGLISH", "UnitStatAlly_BaseStat",
    ];

    /// <summary>
    /// Keyed by the whole table file name. An entry replaces the type and the schema file together,
    /// so it has to state both even when one of them follows the rule: Season_SeasonWorld has the
    /// usual type GameData.SeasonWorld, but the rule would look for it in Season.proto.
    /// </summary>
    private static readonly Dictionary<string, (string Type, string SchemaFile)> s_exceptions = new()
    {
        // Both spellings of the collection-bonus schema exist; the tables are read with the first one's types.
        ["CharacterPossessedEffect_CharacterEffects"] = ("GameData.Effects", "CharacterPossesedEffect.proto"),
        ["CharacterPossessedEffect_CharacterPossessedEffect"] = ("GameData.CharacterPossesedEffect", "CharacterPossesedEffect.proto"),
        ["ConstantValue_ConstantValue"] = ("ConstantValue", "ConstantValue.proto"),
        ["CutScene_intro"] = ("GameData.CutScene", "CutScene.proto"),
        ["Season_Season"] = ("GameData.Season", "SeasonRanking.proto"),
        ["Season_SeasonRankReward"] = ("GameData.SeasonRankReward", "SeasonRanking.proto"),
        ["Season_SeasonWorld"] = ("GameData.SeasonWorld", "SeasonRanking.proto"),
        ["Translation_Translation_ENGLISH"] = ("Translation", "Translation.proto"),
        ["UnitStatAlly_BaseStat"] = ("UnitStatAlly", "UnitStatAlly.proto"),
    };

    public static TheoryData<string> TableFileNames => new(s_tableFiles);

    [Theory]
    [MemberData(nameof(TableFileNames))]
    public void TableFileHasItsRecordType(string tableFile)
    {
        // The name is split at the first underscore: AbilityUpgrade_AbilityGeneral splits at index
        // 14 into the type GameData.AbilityGeneral and the file AbilityUpgrade.proto.
        // Translation_Translation_ENGLISH would give the type GameData.Translation_ENGLISH, which
        // is why it has an exception. A name without an underscore also needs one, because index
        // -1 makes the range throw.
        var underscore = tableFile.IndexOf('_');
        var (typeName, schemaFile) = s_exceptions.TryGetValue(tableFile, out var exception)
            ? exception
            : ("GameData." + tableFile[(underscore + 1)..], tableFile[..underscore] + ".proto");

        var descriptor = MessageDescriptorOf(typeName);
        Assert.True(descriptor != null, $"table file {tableFile} has no record type {typeName}");
        // Finding the type is not enough: a record moved to another .proto file keeps its C# name
        // and would pass the check above.
        Assert.True(descriptor!.File.Name == schemaFile, $"{typeName} of table file {tableFile} is declared in {descriptor.File.Name}, not {schemaFile}");
    }

    /// <summary>
    /// The function name goes into the failure texts and is not itself checked, so "(none)" can
    /// stand in that column. The response comes before the request; swapping the two compiles but
    /// fails, as cutting seven letters from BuyProductResponse leaves the file name
    /// api/BuyProductR.proto.
    /// </summary>
    public static TheoryData<string, string, string> RemoteFunctions => new()
    {
        // remote function, response type, request type; the call layer finds the function by the response type
        { "buyProduct", "BuyProductResponse", "BuyProductRequest" },
        { "enterPlay", "EnterPlayResponse", "EnterPlayRequest" },
        { "getDailyQuest", "GetDailyQuestResponse", "GetDailyQuestRequest" },
        { "getFixedTermDailyReward", "GetFixedTermDailyRewardResponse", "GetFixedTermDailyRewardRequest" },
        { "getRankingAttendance", "GetRankingAttendanceResponse", "GetRankingAttendanceRequest" },
        { "getRankingReward", "GetRankingRewardResponse", "GetRankingRewardRequest" },
        { "login", "LoginResponse", "LoginRequest" },
        { "saveAfterPlay", "SaveAfterPlayResponse", "SaveAfterPlayRequest" },
        { "setMastery", "SetMasteryResponse", "SetMasteryRequest" },
        { "setNickname", "SetNicknameResponse", "SetNicknameRequest" },
        { "upgradeAbility", "UpgradeAbilityResponse", "UpgradeAbilityRequest" },
        { "upgradeArtifact", "UpgradeArtifactResponse", "UpgradeArtifactRequest" },
        { "upgradeCharacter", "UpgradeCharacterResponse", "UpgradeCharacterRequest" },
        { "reroll", "RerollResponse", "RerollRequest" },
        { "multiplyReward", "MultiplyRewardResponse", "MultiplyRewardRequest" },
        { "getAttendanceReward", "GetAttendanceRewardResponse", "GetAttendanceRewardRequest" },
        // Declared in the schema though no remote function answers it.
        { "(none)", "GetRankerInfoResponse", "GetRankerInfoRequest" },
    };

    [Theory]
    [MemberData(nameof(RemoteFunctions))]
    public void RemoteFunctionMessagesExistWithoutNamespace(string function, string responseType, string requestType)
    {
        // BuyProductRequest becomes api/BuyProduct.proto, and the response is expected in that
        // same file. The cut goes by length alone, so the request type has to end in "Request".
        // The folder is part of the name because a descriptor's file name includes its path.
        var schemaFile = "api/" + requestType[..^"Request".Length] + ".proto";
        foreach (var typeName in new[] { requestType, responseType })
        {
            // The name is passed without a namespace, so a type that is moved into one is no
            // longer found and is reported as missing.
            var descriptor = MessageDescriptorOf(typeName);
            Assert.True(descriptor != null, $"remote function {function} has no message type {typeName} in the global namespace");
            Assert.True(descriptor!.File.Name == schemaFile, $"{typeName} of remote function {function} is declared in {descriptor.File.Name}, not {schemaFile}");
        }
    }

    /// <summary>
    /// Needs the full name with its namespace, in exact case. Null stands for three cases that the
    /// callers report alike: no such type, a type that is not a Protobuf message, and a message
    /// class without a static Descriptor.
    /// </summary>
    private static MessageDescriptor? MessageDescriptorOf(string typeName)
    {
        var type = s_schema.GetType(typeName);
        if (type == null || !typeof(IMessage).IsAssignableFrom(type))
            return null;
        // Generated messages carry their descriptor in a static property, so it can be read
        // without creating a record, hence the null instance.
        return (MessageDescriptor?)type.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
    }
}
