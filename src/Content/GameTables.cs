/*
 * Declares the schema that sealing works from, as two literal lists joined into one catalog.
 * Program hands the catalog to SealCommand, whose ReadSources looks up each source's file name
 * without ".json" and reports a name the catalog does not find. A new table therefore needs an
 * entry in Definitions, and one in References for each field that must name rows elsewhere.
 * StageData refers to itself through prevStageId and to WorldData through worldId, while WorldData
 * refers back through infiniteStageId, so no reading order puts every target first. Table names
 * are repeated as plain strings in the checks, so a rename must reach those too.
 */
using GameData;
using Ondravel.Content.Tables;

namespace Ondravel.Content;

/// <summary>
/// Every table of the game: file name, record type, the fields that key a row, and the references between
/// tables. A table with no key fields is read as a list (a cut-scene script, the base stats).
/// </summary>
public static class GameTables
{
    /// <summary>
    /// Built once, before its first use, by calling both methods below; neither of them reads
    /// Catalog, so the initializer does not depend on itself. Callers share this one instance.
    /// Table and field names here are strings the compiler cannot verify, whereas a wrong record
    /// type in a Descriptor expression fails to compile. For example, the source
    /// "ShopProduct_ProductList.json" is looked up as "ShopProduct_ProductList", which leads to the
    /// ProductList descriptor and the key productId.
    /// </summary>
    public static TableCatalog Catalog { get; } = new(Definitions(), References());

    /// <summary>
    /// Each entry gives the table name, the record descriptor, then the key fields. Several fields
    /// key a row together: AbilityInGameBenefitsPerLevel uses abilityId with abilityLevel, so one
    /// ability has a row per level. Record names do not always follow the table name, as with
    /// Effects, UnitStatAlly and the spelling CharacterPossesedEffect, so copy them from the
    /// generated types. The last two names are prefixes: "Translation_Translation_ENGLISH" belongs
    /// to the translation family. "CutScene_CutSceneList" also begins with a family prefix but has
    /// its own record type and key, so its separate entry must stay.
    /// </summary>
    private static IEnumerable<TableDefinition> Definitions() =>
    [
        new("AbilityEffect_AbilityEffectDescription", AbilityEffectDescription.Descriptor, "effectId"),
        new("AbilityInGame_AbilityInGameBenefitsPerLevel", AbilityInGameBenefitsPerLevel.Descriptor, "abilityId", "abilityLevel"),
        new("AbilityInGame_AbilityInGameGeneral", AbilityInGameGeneral.Descriptor, "abilityId"),
        new("AbilityInGame_AbilityUniqueIconColor", AbilityUniqueIconColor.Descriptor, "abilityId"),
        new("AbilityUpgrade_AbilityBenefitsPerGrade", AbilityBenefitsPerGrade.Descriptor, "abilityId", "abilityGrade"),
        new("AbilityUpgrade_AbilityGeneral", AbilityGeneral.Descriptor, "abilityId"),
        new("AbilityUpgrade_AbilityUpgradeInfo", AbilityUpgradeInfo.Descriptor, "abilityType", "abilityGrade"),
        new("AccountLevel_AccountLevel", AccountLevel.Descriptor, "accountLevel"),
        new("Artifact_ArtifactBenefitsPerGrade", ArtifactBenefitsPerGrade.Descriptor, "artifactId", "artifactGrade"),
        new("Artifact_ArtifactGeneral", ArtifactGeneral.Descriptor, "artifactId"),
        new("Artifact_ArtifactOwnBenefitsPerGrade", ArtifactOwnBenefitsPerGrade.Descriptor, "artifactId", "artifactGrade"),
        new("Artifact_ArtifactUpgradeInfo", ArtifactUpgradeInfo.Descriptor, "artifactRarity", "artifactGrade"),
        new("Artifact_ArtifactValuePerRarity", ArtifactValuePerRarity.Descriptor, "artifactRarity"),
        new("ArtifactBox_ArtifactBoxInfo", ArtifactBoxInfo.Descriptor, "artifactBoxId"),
        new("Character_CharacterBenefitsPerLevel", CharacterBenefitsPerLevel.Descriptor, "characterId", "characterLevel"),
        new("Character_CharacterGeneral", CharacterGeneral.Descriptor, "characterId"),
        new("Character_CharacterUpgradeInfo", CharacterUpgradeInfo.Descriptor, "characterLevel"),
        new("CharacterPossessedEffect_CharacterEffects", Effects.Descriptor, "parentKey", "level"),
        new("CharacterPossessedEffect_CharacterPossessedEffect", CharacterPossesedEffect.Descriptor, "id"),
        new("ConstantValue_ConstantValue", ConstantValue.Descriptor, "key"),
        new("ContentsUnlock_ContentsUnlock", ContentsUnlock.Descriptor, "key"),
        new("CutScene_CutSceneList", CutSceneList.Descriptor, "id"),
        new("DailyAttendance_AttendanceList", AttendanceList.Descriptor, "attendanceId"),
        new("DailyAttendance_DailyAttendanceReward", DailyAttendanceReward.Descriptor, "parentKey", "day"),
        new("DailyQuest_DailyQuest", DailyQuest.Descriptor, "questId"),
        new("DailyQuest_DailyQuestReward", DailyQuestReward.Descriptor, "parentKey"),
        new("ItemInGame_ArtifactBoxProbabilityDistribution", ArtifactBoxProbabilityDistribution.Descriptor, "boxId"),
        new("ItemInGame_ItemInGame", ItemInGame.Descriptor, "id"),
        new("Journal_Journal", Journal.Descriptor, "journalId"),
        new("MagicSpecialization_MagicSpecializationBenefitsPerLevel", MagicSpecializationBenefitsPerLevel.Descriptor, "abilityId", "abilityLevel"),
        new("MagicSpecialization_MagicSpecializationGeneral", MagicSpecializationGeneral.Descriptor, "abilityId"),
        new("Mastery_MasteryBenefitsPerLevel", MasteryBenefitsPerLevel.Descriptor, "masteryId", "masteryLevel"),
        new("Mastery_MasteryGeneral", MasteryGeneral.Descriptor, "masteryId"),
        new("Mastery_MasteryTierConditionSpendPoint", MasteryTierConditionSpendPoint.Descriptor, "masteryTier"),
        new("Mastery_ReqMasteryPoint", ReqMasteryPoint.Descriptor, "masteryTier", "masteryLevelMax", "masteryLevel"),
        new("ObeliskInGame_ObeliskIconColor", ObeliskIconColor.Descriptor, "abilityId"),
        new("ObeliskInGame_ObeliskInGameBenefitsPerLevel", ObeliskInGameBenefitsPerLevel.Descriptor, "abilityId", "abilityLevel"),
        new("ObeliskInGame_ObeliskInGameGeneral", ObeliskInGameGeneral.Descriptor, "abilityId"),
        new("Season_Season", Season.Descriptor, "seasonId"),
        new("Season_SeasonRankReward", SeasonRankReward.Descriptor, "parentKey", "worldId", "rank"),
        new("Season_SeasonWorld", SeasonWorld.Descriptor, "parentKey", "worldId"),
        new("ShopProduct_ProductList", ProductList.Descriptor, "productId"),
        new("ShopProduct_ProductReward", ProductReward.Descriptor, "productRewardId"),
        new("StageBalanceData_SpawnData", SpawnData.Descriptor, "parentKey"),
        new("StageBalanceData_StageBalanceData", StageBalanceData.Descriptor, "parentKey"),
        new("StageBalanceData_StageData", StageData.Descriptor, "id"),
        new("StageBalanceData_WorldData", WorldData.Descriptor, "id"),
        new("UnitStatAlly_BaseStat", UnitStatAlly.Descriptor),
        // Families: one file per cut-scene ("CutScene_" + its list id) and per language.
        new("CutScene_", CutScene.Descriptor),
        new("Translation_Translation_", Translation.Descriptor, "key"),
    ];

    // (table, field) must name a row of (target table, target field); the listed values mean "none".
    private static IEnumerable<TableReference> References() =>
    [
        new("AbilityInGame_AbilityInGameBenefitsPerLevel", "abilityId", "AbilityInGame_AbilityInGameGeneral", "abilityId"),
        new("AbilityInGame_AbilityUniqueIconColor", "abilityId", "AbilityInGame_AbilityInGameGeneral", "abilityId"),
        new("AbilityUpgrade_AbilityBenefitsPerGrade", "abilityId", "AbilityUpgrade_AbilityGeneral", "abilityId"),
        new("Artifact_ArtifactBenefitsPerGrade", "artifactId", "Artifact_ArtifactGeneral", "artifactId"),
        new("Artifact_ArtifactOwnBenefitsPerGrade", "artifactId", "Artifact_ArtifactGeneral", "artifactId"),
        new("Character_CharacterBenefitsPerLevel", "characterId", "Character_CharacterGeneral", "characterId"),
        new("CharacterPossessedEffect_CharacterEffects", "parentKey", "CharacterPossessedEffect_CharacterPossessedEffect", "id"),
        new("DailyAttendance_DailyAttendanceReward", "parentKey", "DailyAttendance_AttendanceList", "attendanceId"),
        new("DailyQuest_DailyQuest", "dailyQuestReward", "DailyQuest_DailyQuestReward", "parentKey"),
        new("MagicSpecialization_MagicSpecializationBenefitsPerLevel", "abilityId", "MagicSpecialization_MagicSpecializationGeneral", "abilityId"),
        new("MagicSpecialization_MagicSpecializationGeneral", "abilityParentId", "AbilityInGame_AbilityInGameGeneral", "abilityId"),
        new("Mastery_MasteryBenefitsPerLevel", "masteryId", "Mastery_MasteryGeneral", "masteryId"),
        new("Mastery_MasteryGeneral", "masteryConditionPrevMasteryIds", "Mastery_MasteryGeneral", "masteryId"),
        new("ObeliskInGame_ObeliskIconColor", "abilityId", "ObeliskInGame_ObeliskInGameGeneral", "abilityId"),
        new("ObeliskInGame_ObeliskInGameBenefitsPerLevel", "abilityId", "ObeliskInGame_ObeliskInGameGeneral", "abilityId"),
        // An obelisk's ingredients are Magics or specialisations, two tables: the obelisk ingredient check holds them.
        new("Season_SeasonRankReward", "parentKey", "Season_Season", "seasonId"),
        new("Season_SeasonRankReward", "worldId", "StageBalanceData_WorldData", "id"),
        new("Season_SeasonWorld", "parentKey", "Season_Season", "seasonId"),
        new("Season_SeasonWorld", "worldId", "StageBalanceData_WorldData", "id"),
        new("ShopProduct_ProductList", "productRewardId", "ShopProduct_ProductReward", "productRewardId", ""),
        new("StageBalanceData_SpawnData", "parentKey", "StageBalanceData_StageData", "id"),
        new("StageBalanceData_StageBalanceData", "parentKey", "StageBalanceData_StageData", "id"),
        new("StageBalanceData_StageData", "worldId", "StageBalanceData_WorldData", "id"),
        new("StageBalanceData_StageData", "prevStageId", "StageBalanceData_StageData", "id", ""),
        new("StageBalanceData_StageData", "nextStageId", "StageBalanceData_StageData", "id", ""),
        new("StageBalanceData_WorldData", "infiniteStageId", "StageBalanceData_StageData", "id", ""),
    ];
}
