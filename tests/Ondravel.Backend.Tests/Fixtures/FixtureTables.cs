/*
 * Builds a complete set of game tables in memory, small enough to work out expected results by
 * hand. Build fills the tables in one initializer, and the small helpers below it shape the rows
 * that repeat: constants, stages, unlocks and currency rewards. Rows refer to each other by plain
 * string or number keys that nothing here checks, so a renamed id must be changed in every table
 * that mentions it. The two season bounds are constants of their own and feed the single season
 * row.
 */
using GameData;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>
/// A small world for the rules: two worlds of two stages and an endless one, two characters, two abilities, two
/// artifacts, a shop of one product per cost type, one quest kind, a three-day attendance calendar, one season.
/// </summary>
internal static class FixtureTables
{
    /// <summary>
    /// Start of season 1, the only season row. That season is tied to world 1 alone, and has reward
    /// rows for ranks 1 and 2 (300 and 200 CASH) but none for rank 3, although rankingTopRange is
    /// 3.
    /// </summary>
    public const int SeasonStart = 1_700_000_000;
    /// <summary>
    /// End of the same season. It must stay above SeasonStart, and a test that moves its clock
    /// relative to the season can use these two names instead of repeating the numbers.
    /// </summary>
    public const int SeasonEnd = 1_800_000_000;

    /// <summary>
    /// Every call creates new tables and rows, so a test may change its copy without affecting
    /// another. Follow the keys when editing: product GOLD_BOX names reward R_BOX, which gives one
    /// BOX_1, whose row holds 3 artifacts in total. The journal names its stage as the number 101,
    /// while the stage's own id is the string "101". Running totals must agree too: AccReqPoint
    /// sums ReqPoint within a tier, so 1, 1, 2 gives 1, 2, 4. Account level 2 grants 3 mastery
    /// points, enough for the first two levels of mastery 1 with 1 left over.
    /// </summary>
    public static GameTables Build() => new()
    {
        Constants =
        [
            C("startCoin", "1000"), C("startCash", "100"), C("startRerollTicket", "1"), C("startExpPotion", "10"),
            C("fastestTimeScale", "2"), C("runAccountExpPerMinute", "60"), C("runCharacterExpPerMinute", "50"),
            C("plausibleKillsPerSecond", "10"), C("plausibleCoinsPerSecond", "10"), C("plausibleGemsPerSecond", "1"),
            C("plausiblePotionsPerSecond", "1"), C("plausiblePickupsPerSecond", "1"), C("plausibleChoicesPerSecond", "1"),
            C("multiplyRewardMinPlayTime", "60"), C("multiplyRewardMinGold", "50"), C("multiplyRewardSpecialCount", "5"),
            C("multiplyRewardFactor1", "2"), C("multiplyRewardFactor2", "3"),
            C("rerollCountLimitAbilityPerStage", "2"), C("rerollCountLimitArtifactPerStage", "1"),
            C("inGameRerollCostFactorA", "1.5"), C("inGameRerollCostFactorB", "100"), C("potionExpRatio", "10"),
            C("dailyQuestMaxSlot", "2"), C("dailyQuestRefreshTime", "3600"), C("dailyQuestRefreshCostRatio", "0.02"),
            C("dailyQuestChangeCost", "30"), C("questTicketGemRatio", "10"), C("rankingTopRange", "3"),
        ],
        // An effect that runs the game at twice its speed, so the reports of this world are measured at time scale 2.
        RunEffects = [new Reward { RewardType = RewardType.Enumeration.Abilityeffect, RewardParameter1 = "AllyUnitVar_TimeSpeedRatio", RewardParameter2 = 100 }],
        Worlds = [new WorldData { Id = "1", InfiniteStageId = "199" }, new WorldData { Id = "2", InfiniteStageId = "299" }],
        Stages =
        [
            Stage("101", "1", "1-1", StageData.Types.GoalType.Survive, 60, "", Coins(300)),
            Stage("102", "1", "1-2", StageData.Types.GoalType.Kill, 100, "101", Coins(500)),
            Stage("199", "1", "1-3", StageData.Types.GoalType.Survive, -1, "102", []),
            Stage("201", "2", "2-1", StageData.Types.GoalType.Survive, 60, "", Coins(100)),
        ],
        Unlocks =
        [
            Unlock("Unlock.WORLD.1", 100, ContentsUnlock.Types.ContentType.World, "1", "", ""),
            Unlock("Unlock.WORLD.2", 101, ContentsUnlock.Types.ContentType.World, "2", GameRules.UnlockConditionStage, "1-2"),
            Unlock("Unlock.ARTIFACT_SLOT.1", 201, ContentsUnlock.Types.ContentType.ArtifactSlot, "1", GameRules.UnlockConditionLevel, "1"),
            Unlock("Unlock.ARTIFACT_SLOT.2", 202, ContentsUnlock.Types.ContentType.ArtifactSlot, "2", GameRules.UnlockConditionLevel, "3"),
            Unlock("Unlock.DAILY_QUEST_SLOT.1", 301, ContentsUnlock.Types.ContentType.DailyQuestSlot, "1", GameRules.UnlockConditionLevel, "1"),
            Unlock("Unlock.DAILY_QUEST_SLOT.2", 302, ContentsUnlock.Types.ContentType.DailyQuestSlot, "2", GameRules.UnlockConditionLevel, "2"),
            Unlock("Unlock.ADREMOVE.1", 901, ContentsUnlock.Types.ContentType.Adremove, "", GameRules.UnlockConditionShop, ""),
        ],
        Characters = [new CharacterGeneral { CharacterId = 93, Order = 1 }, new CharacterGeneral { CharacterId = 95, Order = 2 }],
        CharacterLevels =
        [
            new CharacterUpgradeInfo { CharacterLevel = 1, RequiredExp = 0, AccountExpGain = 0, ExpCrystalRatio = 1f },
            new CharacterUpgradeInfo { CharacterLevel = 2, RequiredExp = 100, AccountExpGain = 10, ExpCrystalRatio = 1.5f },
            new CharacterUpgradeInfo { CharacterLevel = 3, RequiredExp = 300, AccountExpGain = 20, ExpCrystalRatio = 2f },
        ],
        AccountLevels =
        [
            new AccountLevel { AccountLevel_ = 1, RequiredExp = 0 },
            new AccountLevel { AccountLevel_ = 2, RequiredExp = 50, Reward = { Currency("MASTERY_POINT", 3) } },
            new AccountLevel { AccountLevel_ = 3, RequiredExp = 1000, Reward = { Currency("MASTERY_POINT", 3) } },
        ],
        Abilities =
        [
            new AbilityGeneral { AbilityId = 1, AbilityType = AbilityType.Enumeration.Magic },
            new AbilityGeneral { AbilityId = 2, AbilityType = AbilityType.Enumeration.Magic },
        ],
        AbilityUpgrades =
        [
            new AbilityUpgradeInfo { AbilityType = AbilityType.Enumeration.Magic, AbilityGrade = 1, UpgradeCost = 300, AccountExpGain = 10 },
            new AbilityUpgradeInfo { AbilityType = AbilityType.Enumeration.Magic, AbilityGrade = 2, UpgradeCost = 600, AccountExpGain = 20 },
        ],
        Artifacts = [new ArtifactGeneral { ArtifactId = 1, Rarity = 1 }, new ArtifactGeneral { ArtifactId = 2, Rarity = 1 }],
        ArtifactUpgrades = [new ArtifactUpgradeInfo { ArtifactRarity = 1, ArtifactGrade = 2, ReqCount = 2, UpgradeCost = 200, AccountExpGain = 5 }],
        ArtifactBoxes =
        [
            new ArtifactBoxInfo { ArtifactBoxId = "BOX_1", TotalCount = 3, GoldMin = 10, GoldMax = 20, MinCountGradeC = 1, WeightGradeC = 1 },
        ],
        Masteries =
        [
            new MasteryGeneral { MasteryId = 1, MasteryTier = 1, MasteryLevelMax = 3 },
            new MasteryGeneral { MasteryId = 2, MasteryTier = 2, MasteryLevelMax = 3, MasteryConditionPrevMasteryIds = { 1 } },
        ],
        MasteryPoints =
        [
            new ReqMasteryPoint { MasteryTier = 1, MasteryLevelMax = 3, MasteryLevel = 1, ReqPoint = 1, AccReqPoint = 1 },
            new ReqMasteryPoint { MasteryTier = 1, MasteryLevelMax = 3, MasteryLevel = 2, ReqPoint = 1, AccReqPoint = 2 },
            new ReqMasteryPoint { MasteryTier = 1, MasteryLevelMax = 3, MasteryLevel = 3, ReqPoint = 2, AccReqPoint = 4 },
            new ReqMasteryPoint { MasteryTier = 2, MasteryLevelMax = 3, MasteryLevel = 1, ReqPoint = 2, AccReqPoint = 2 },
            new ReqMasteryPoint { MasteryTier = 2, MasteryLevelMax = 3, MasteryLevel = 2, ReqPoint = 2, AccReqPoint = 4 },
            new ReqMasteryPoint { MasteryTier = 2, MasteryLevelMax = 3, MasteryLevel = 3, ReqPoint = 2, AccReqPoint = 6 },
        ],
        MasteryTiers =
        [
            new MasteryTierConditionSpendPoint { MasteryTier = 1, ReqSpendPoint = 0 },
            new MasteryTierConditionSpendPoint { MasteryTier = 2, ReqSpendPoint = 2 },
        ],
        Quests =
        [
            new DailyQuest { QuestId = "DQ_KILL", QuestType = QuestType.Enumeration.KillAcc, QuestParam1 = 50, Weight = 1, DailyQuestReward = "DQR_1" },
            new DailyQuest { QuestId = "DQ_RUNS", QuestType = QuestType.Enumeration.SurviveAccCount, QuestParam1 = 2, Weight = 1, DailyQuestReward = "DQR_1" },
            new DailyQuest { QuestId = "DQ_TIME", QuestType = QuestType.Enumeration.SurviveAccTime, QuestParam1 = 600, Weight = 1, DailyQuestReward = "DQR_1" },
        ],
        QuestRewards = [new DailyQuestReward { ParentKey = "DQR_1", QuestRewards = { Currency("COIN", 250) } }],
        Attendances = [new AttendanceList { AttendanceId = "ATT", TotalDays = 3 }],
        AttendanceRewards =
        [
            new DailyAttendanceReward { ParentKey = "ATT", Day = 1, Reward = { Currency("COIN", 10) } },
            new DailyAttendanceReward { ParentKey = "ATT", Day = 2, Reward = { Currency("CASH", 20) } },
            new DailyAttendanceReward { ParentKey = "ATT", Day = 3, Reward = { new Reward { RewardType = RewardType.Enumeration.Artifactbox, RewardParameter1 = "BOX_1", RewardParameter2 = 1 } } },
        ],
        Journals =
        [
            new Journal { JournalId = 1, ConditionType = Journal.Types.ConditionType.StageClear, ConditionParameter1 = 101, JournalRewards = { Currency("CASH", 5) } },
        ],
        Products =
        [
            new ProductList { ProductId = "AD_COIN", ProductCostType = ProductList.Types.CostType.Ad, AdRefreshValue = 3600, AdMaxStackCount = 2, ProductRewardId = "R_COIN" },
            new ProductList { ProductId = "GOLD_BOX", ProductCostType = ProductList.Types.CostType.Gold, Cost = 500, ProductRewardId = "R_BOX" },
            new ProductList { ProductId = "GEM_FREE", ProductCostType = ProductList.Types.CostType.Gem, Cost = 0, ProductRewardId = "R_COIN" },
            new ProductList { ProductId = "CASH_GEMS", ProductCostType = ProductList.Types.CostType.Cash, StoreId = "store.gems", ProductRewardId = "R_GEMS" },
            new ProductList { ProductId = "CASH_PASS", ProductCostType = ProductList.Types.CostType.Cash, StoreId = "store.pass", SellType = ProductList.Types.SellType.Maintain, MaintainDays = 3, ProductRewardId = "R_GEMS" },
            new ProductList { ProductId = "DAILY_POTION", ShopType = ProductList.Types.ShopType.Daily, ProductCostType = ProductList.Types.CostType.Gold, Cost = 100, SellType = ProductList.Types.SellType.Periodic, ProductRewardId = "R_POTION" },
            new ProductList { ProductId = "CHAR_95", ShopType = ProductList.Types.ShopType.Character, ProductCostType = ProductList.Types.CostType.Gem, Cost = 60, SellType = ProductList.Types.SellType.Oneshot, ProductRewardId = "R_CHAR" },
        ],
        ProductRewards =
        [
            new ProductReward { ProductRewardId = "R_COIN", ProductReward_ = { Currency("COIN", 100) } },
            new ProductReward { ProductRewardId = "R_BOX", ProductReward_ = { new Reward { RewardType = RewardType.Enumeration.Artifactbox, RewardParameter1 = "BOX_1", RewardParameter2 = 1 } } },
            new ProductReward { ProductRewardId = "R_GEMS", ProductReward_ = { Currency("CASH", 80) } },
            new ProductReward { ProductRewardId = "R_POTION", ProductReward_ = { Currency("EXP_POTION", 5) } },
            new ProductReward { ProductRewardId = "R_CHAR", ProductReward_ = { new Reward { RewardType = RewardType.Enumeration.Character, RewardParameter2 = 95 } } },
        ],
        Seasons = [new Season { SeasonId = 1, StartTime = SeasonStart, EndTime = SeasonEnd }],
        SeasonWorlds = [new SeasonWorld { ParentKey = 1, WorldId = "1" }],
        SeasonRankRewards =
        [
            new SeasonRankReward { ParentKey = 1, WorldId = "1", Rank = 1, RankRewards = { Currency("CASH", 300) } },
            new SeasonRankReward { ParentKey = 1, WorldId = "1", Rank = 2, RankRewards = { Currency("CASH", 200) } },
        ],
    };

    /// <summary>
    /// Currency rewards keep the currency's name in parameter 1 and the amount in parameter 2, so
    /// Currency("COIN", 250) is 250 coins. Other reward types use the same fields differently: an
    /// artifact box puts the box id in parameter 1 and its count in parameter 2, while a character
    /// reward puts the character id in parameter 2. The name is not checked, so a misspelt one
    /// still builds.
    /// </summary>
    public static Reward Currency(string currency, double amount) =>
        new() { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = currency, RewardParameter2 = amount };

    /// <summary>
    /// Wraps a single COIN reward in a list, the form Stage takes; a stage without a clear reward
    /// passes an empty list instead.
    /// </summary>
    private static List<Reward> Coins(int amount) => [Currency("COIN", amount)];

    /// <summary>
    /// Constants travel as text whatever their kind, so whole numbers and fractions such as "1.5"
    /// or "0.02" are written as strings, with a point as the decimal separator. Nothing here
    /// rejects a repeated key: it would simply add a second row.
    /// </summary>
    private static ConstantValue C(string key, string value) => new() { Key = key, Value = value };

    /// <summary>
    /// The meaning of goalValue follows the goal: stage 101 is a Survive stage with 60, stage 102 a
    /// Kill stage with 100. Stage 199, which world 1 names as its infinite stage, carries -1. The
    /// previous argument is a stage id and forms the chain 101, 102, 199.
    /// </summary>
    private static StageData Stage(string id, string world, string numbering, StageData.Types.GoalType goal, int goalValue, string previous, List<Reward> rewards)
    {
        // Numbering is a second key beside Id: the unlock of world 2 names its stage as "1-2", the
        // numbering of stage 102, so changing a numbering here breaks that link even when the ids
        // stay the same.
        var stage = new StageData { Id = id, WorldId = world, Numbering = numbering, GoalType = goal, GoalValue = goalValue, PrevStageId = previous };
        // A repeated protobuf field has no setter, so the rewards are appended once the message
        // exists. An empty list, as for stage 199, leaves the field empty.
        stage.StageClearRewards.AddRange(rewards);
        return stage;
    }

    /// <summary>
    /// The param argument says what is unlocked and conditionParam what the condition is measured
    /// against. For example, artifact slot "2" has the level condition with "3", and daily quest
    /// slot "2" the level condition with "2". Both are strings even when they hold numbers. The
    /// condition text comes from the GameRules constants, so the table and the rules share the same
    /// spelling.
    /// </summary>
    private static ContentsUnlock Unlock(string key, int id, ContentsUnlock.Types.ContentType type, string param, string condition, string conditionParam) =>
        new() { Key = key, UnlockId = id, Type = type, ContentParam = param, ConditionDesc = condition, ConditionDescParam1 = conditionParam };
}
