using System.Text.Json;
using GameData;
using Google.Protobuf;

namespace Ondravel.Backend.Rules;

/// <summary>
/// The tables the server's rules read, as plain lists. <see cref="Load"/> reads them from the sealed tables of a
/// storage folder ("meta.json" names each table's current revision) with the game's own table reader (a table
/// that cannot be read stops the load with the table and the reason); tests
/// build a small set in code.
/// </summary>
public sealed class GameTables
{
    public List<ConstantValue> Constants { get; init; } = [];
    public List<StageData> Stages { get; init; } = [];
    public List<WorldData> Worlds { get; init; } = [];
    public List<ContentsUnlock> Unlocks { get; init; } = [];
    public List<CharacterGeneral> Characters { get; init; } = [];
    public List<CharacterUpgradeInfo> CharacterLevels { get; init; } = [];
    public List<AccountLevel> AccountLevels { get; init; } = [];
    public List<AbilityGeneral> Abilities { get; init; } = [];
    public List<AbilityUpgradeInfo> AbilityUpgrades { get; init; } = [];
    public List<ArtifactGeneral> Artifacts { get; init; } = [];
    public List<ArtifactUpgradeInfo> ArtifactUpgrades { get; init; } = [];
    public List<ArtifactBoxInfo> ArtifactBoxes { get; init; } = [];
    public List<MasteryGeneral> Masteries { get; init; } = [];
    public List<ReqMasteryPoint> MasteryPoints { get; init; } = [];
    public List<MasteryTierConditionSpendPoint> MasteryTiers { get; init; } = [];
    public List<DailyQuest> Quests { get; init; } = [];
    public List<DailyQuestReward> QuestRewards { get; init; } = [];
    public List<AttendanceList> Attendances { get; init; } = [];
    public List<DailyAttendanceReward> AttendanceRewards { get; init; } = [];
    public List<Journal> Journals { get; init; } = [];
    public List<ProductList> Products { get; init; } = [];
    public List<ProductReward> ProductRewards { get; init; } = [];
    public List<Season> Seasons { get; init; } = [];
    public List<SeasonWorld> SeasonWorlds { get; init; } = [];
    public List<SeasonRankReward> SeasonRankRewards { get; init; } = [];

    /// <summary>The stages' battle settings (spawn clock, pickup clocks, weather); the run bounds are worked out from them.</summary>
    public List<StageBalanceData> StageBalances { get; init; } = [];
    public List<SpawnData> Spawns { get; init; } = [];
    public List<ItemInGame> FieldPickups { get; init; } = [];

    /// <summary>
    /// Every run effect any source can give (abilities, specialisations, obelisks, masteries, artifacts, the
    /// characters' levels and possessions), so the server knows the most a run variable can be raised.
    /// </summary>
    public List<Reward> RunEffects { get; init; } = [];

    /// <summary>Reads every table the rules need from the sealed tables in <paramref name="storageFolder"/>.</summary>
    public static GameTables Load(string storageFolder)
    {
        string metaPath = Path.Combine(storageFolder, "meta.json");
        if (!File.Exists(metaPath))
            throw new FileNotFoundException("the server's storage folder has no sealed tables (meta.json is missing)", metaPath);
        Dictionary<string, string> revisions =
            JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(metaPath))
            ?? throw new InvalidDataException(metaPath + " is empty");

        List<T> Read<T>(string table)
            where T : IMessage<T>, new()
        {
            if (!revisions.TryGetValue(table, out string? revision))
                throw new InvalidDataException("the sealed tables hold no " + table);
            // Names come from our own table list and a file we wrote; a revision that could leave the folder is refused.
            if (revision.Length == 0 || !revision.All(char.IsAsciiLetterOrDigit))
                throw new InvalidDataException("the revision of " + table + " is not a plain name");
            string path = Path.Combine(storageFolder, table + "_" + revision);
            // Read as the game reads its own: a fault is logged with the table and the reason, and a key that opens
            // none of the stored tables is the one key mismatch of the process.
            List<T> rows = TableFile.Read<T>(table, path, File.ReadAllBytes(path), storageFolder);
            if (rows.Count == 0)
            {
                TableFault? fault = TableFaults.All.LastOrDefault(f => f.FilePath == path);
                throw new InvalidDataException(fault?.Message ?? table + " holds no rows");
            }
            return rows;
        }

        return new GameTables
        {
            Constants = Read<ConstantValue>("ConstantValue_ConstantValue"),
            Stages = Read<StageData>("StageBalanceData_StageData"),
            Worlds = Read<WorldData>("StageBalanceData_WorldData"),
            Unlocks = Read<ContentsUnlock>("ContentsUnlock_ContentsUnlock"),
            Characters = Read<CharacterGeneral>("Character_CharacterGeneral"),
            CharacterLevels = Read<CharacterUpgradeInfo>("Character_CharacterUpgradeInfo"),
            AccountLevels = Read<AccountLevel>("AccountLevel_AccountLevel"),
            Abilities = Read<AbilityGeneral>("AbilityUpgrade_AbilityGeneral"),
            AbilityUpgrades = Read<AbilityUpgradeInfo>("AbilityUpgrade_AbilityUpgradeInfo"),
            Artifacts = Read<ArtifactGeneral>("Artifact_ArtifactGeneral"),
            ArtifactUpgrades = Read<ArtifactUpgradeInfo>("Artifact_ArtifactUpgradeInfo"),
            ArtifactBoxes = Read<ArtifactBoxInfo>("ArtifactBox_ArtifactBoxInfo"),
            Masteries = Read<MasteryGeneral>("Mastery_MasteryGeneral"),
            MasteryPoints = Read<ReqMasteryPoint>("Mastery_ReqMasteryPoint"),
            MasteryTiers = Read<MasteryTierConditionSpendPoint>("Mastery_MasteryTierConditionSpendPoint"),
            Quests = Read<DailyQuest>("DailyQuest_DailyQuest"),
            QuestRewards = Read<DailyQuestReward>("DailyQuest_DailyQuestReward"),
            Attendances = Read<AttendanceList>("DailyAttendance_AttendanceList"),
            AttendanceRewards = Read<DailyAttendanceReward>("DailyAttendance_DailyAttendanceReward"),
            Journals = Read<Journal>("Journal_Journal"),
            Products = Read<ProductList>("ShopProduct_ProductList"),
            ProductRewards = Read<ProductReward>("ShopProduct_ProductReward"),
            Seasons = Read<Season>("Season_Season"),
            SeasonWorlds = Read<SeasonWorld>("Season_SeasonWorld"),
            SeasonRankRewards = Read<SeasonRankReward>("Season_SeasonRankReward"),
            StageBalances = Read<StageBalanceData>("StageBalanceData_StageBalanceData"),
            Spawns = Read<SpawnData>("StageBalanceData_SpawnData"),
            FieldPickups = Read<ItemInGame>("ItemInGame_ItemInGame"),
            RunEffects =
            [
                .. Read<AbilityBenefitsPerGrade>("AbilityUpgrade_AbilityBenefitsPerGrade").SelectMany(r => r.AbilityBenefitsPerGrade_),
                .. Read<AbilityInGameBenefitsPerLevel>("AbilityInGame_AbilityInGameBenefitsPerLevel").SelectMany(r => r.AbilityBenefitsPerLevel),
                .. Read<MagicSpecializationBenefitsPerLevel>("MagicSpecialization_MagicSpecializationBenefitsPerLevel").SelectMany(r => r.AbilityBenefitsPerLevel),
                .. Read<ObeliskInGameBenefitsPerLevel>("ObeliskInGame_ObeliskInGameBenefitsPerLevel").SelectMany(r => r.AbilityBenefitsPerLevel),
                .. Read<MasteryBenefitsPerLevel>("Mastery_MasteryBenefitsPerLevel").SelectMany(r => r.MasteryBenefitsPerLevel_),
                .. Read<ArtifactBenefitsPerGrade>("Artifact_ArtifactBenefitsPerGrade").SelectMany(r => r.Benefits),
                .. Read<ArtifactOwnBenefitsPerGrade>("Artifact_ArtifactOwnBenefitsPerGrade").SelectMany(r => r.Benefits),
                .. Read<Effects>("CharacterPossessedEffect_CharacterEffects").SelectMany(r => r.Effects_),
                .. Read<CharacterBenefitsPerLevel>("Character_CharacterBenefitsPerLevel").SelectMany(r => r.CharacterBenefitsPerLevel_),
            ],
        };
    }
}
