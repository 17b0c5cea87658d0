using System.Globalization;
using GameData;

namespace Ondravel.Backend.Rules;

/// <summary>
/// The tables indexed for the rules, and the constants the server's rules read. Built once per server from
/// <see cref="GameTables"/>; read-only afterwards, so every request thread may share it.
/// </summary>
public sealed class GameRules
{
    public const string UnlockConditionLevel = "${unlock.condition.userlevel}";
    public const string UnlockConditionStage = "${unlock.condition.clearstage}";
    public const string UnlockConditionStageAndLevel = "${unlock.condition.clearstage.level}";
    public const string UnlockConditionShop = "${unlock.condition.shop}";

    /// <summary>The unlock conditions the server evaluates (the content tool refuses any other).</summary>
    public static readonly IReadOnlyList<string> KnownUnlockConditions =
        ["", UnlockConditionLevel, UnlockConditionStage, UnlockConditionStageAndLevel, UnlockConditionShop];

    private readonly Dictionary<string, string> _constants;

    public GameRules(GameTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        Tables = tables;
        _constants = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (ConstantValue row in tables.Constants)
            _constants[row.Key] = row.Value;
        StagesById = new Dictionary<int, StageData>();
        foreach (StageData stage in tables.Stages)
        {
            if (int.TryParse(stage.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                StagesById[id] = stage;
        }
        Characters = tables.Characters.ToDictionary(c => c.CharacterId);
        Abilities = tables.Abilities.ToDictionary(a => a.AbilityId);
        Artifacts = tables.Artifacts.ToDictionary(a => a.ArtifactId);
        Masteries = tables.Masteries.ToDictionary(m => m.MasteryId);
        Products = tables.Products.ToDictionary(p => p.ProductId, StringComparer.Ordinal);
        ProductRewards = tables.ProductRewards.ToDictionary(p => p.ProductRewardId, StringComparer.Ordinal);
        Quests = tables.Quests.ToDictionary(q => q.QuestId, StringComparer.Ordinal);
        Boxes = tables.ArtifactBoxes.ToDictionary(b => b.ArtifactBoxId, StringComparer.Ordinal);
        UnlocksByKey = tables.Unlocks.ToDictionary(u => u.Key, StringComparer.Ordinal);

        Effects = new RunEffectMaxima(tables.RunEffects, Math.Max(0, Float("invincibleTimeHit")));
        FastestTimeScale = (float)Math.Max(1, 1 + Effects.Most("AllyUnitVar_TimeSpeedRatio") / 100);
        float firstRage = Float("lunaRageInitialTime"), rageShrink = Float("lunaRageTermParam");
        // The rages come after I, then each gap the last times (1 − p): they close in on I / p, where a run ends.
        RageLimitSeconds = firstRage > 0 && rageShrink > 0 && rageShrink <= 1 ? (double)firstRage / rageShrink : double.PositiveInfinity;
        var balances = tables.StageBalances.GroupBy(b => b.ParentKey, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var spawns = tables.Spawns.GroupBy(s => s.ParentKey, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        RunBounds = new Dictionary<int, StageRunBounds>();
        foreach ((int id, StageData stage) in StagesById)
        {
            if (balances.TryGetValue(stage.Id, out StageBalanceData? balance))
                RunBounds[id] = new StageRunBounds(stage, balance, spawns.GetValueOrDefault(stage.Id), tables.FieldPickups, Effects, RageLimitSeconds);
        }
    }

    public GameTables Tables { get; }
    public Dictionary<int, StageData> StagesById { get; }
    public Dictionary<int, CharacterGeneral> Characters { get; }
    public Dictionary<int, AbilityGeneral> Abilities { get; }
    public Dictionary<int, ArtifactGeneral> Artifacts { get; }
    public Dictionary<int, MasteryGeneral> Masteries { get; }
    public Dictionary<string, ProductList> Products { get; }
    public Dictionary<string, ProductReward> ProductRewards { get; }
    public Dictionary<string, DailyQuest> Quests { get; }
    public Dictionary<string, ArtifactBoxInfo> Boxes { get; }
    public Dictionary<string, ContentsUnlock> UnlocksByKey { get; }

    /// <summary>The most every run variable can be raised by the tables' effects.</summary>
    public RunEffectMaxima Effects { get; }

    /// <summary>What a played run of each stage with battle settings can bring; a stage without them has none.</summary>
    public Dictionary<int, StageRunBounds> RunBounds { get; }

    /// <summary>Play seconds at which the rage schedule's rages come without end; infinite without a schedule.</summary>
    public double RageLimitSeconds { get; }

    /// <summary>Works out every stage's bounds once, for a short run and the longest, with and without the ad-free unlock.</summary>
    public void WarmRunBounds()
    {
        foreach (StageRunBounds bounds in RunBounds.Values)
        {
            foreach (double seconds in new[] { 60, Math.Min(bounds.LongestRunSeconds, 3600) })
            {
                bounds.At(seconds, adFree: false);
                bounds.At(seconds, adFree: true);
            }
        }
    }

    public int Int(string key, int fallback = 0) =>
        _constants.TryGetValue(key, out string? text)
        && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            ? (int)value
            : fallback;

    public float Float(string key, float fallback = 0) =>
        _constants.TryGetValue(key, out string? text)
        && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            ? value
            : fallback;

    public int DailyQuestSlots => Math.Max(0, Int("dailyQuestMaxSlot"));

    /// <summary>
    /// How much faster than real time a run's game clock can go, the largest time scale the tables' effects can
    /// grant (1 + the time speed ratio / 100); reports are measured against it.
    /// </summary>
    public float FastestTimeScale { get; }

    /// <summary>The world's stages in id order (the story page's order).</summary>
    public List<StageData> StagesOfWorld(string worldId) =>
        Tables.Stages.Where(s => s.WorldId == worldId).OrderBy(s => s.Id, StringComparer.Ordinal).ToList();

    public static bool IsEndless(StageData stage) => stage.GoalValue < 0;

    /// <summary>
    /// The one playable stage of a world: the first stage without a previous stage, replaced by each later stage
    /// whose previous stage the account has cleared.
    /// </summary>
    public StageData? CurrentStage(User user, string worldId)
    {
        StageData? current = null;
        foreach (StageData stage in StagesOfWorld(worldId))
        {
            if (current is null && stage.PrevStageId.Length == 0)
                current = stage;
            else if (current is not null && stage.PrevStageId.Length > 0 && IsCleared(user, stage.PrevStageId))
                current = stage;
        }
        return current;
    }

    public static bool IsCleared(User user, string stageId) =>
        int.TryParse(stageId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
        && user.Stages.TryGetValue(id, out UserStageData? record) && record.Cleared;

    /// <summary>Account level for a total experience: the highest level whose requirement it meets.</summary>
    public int AccountLevelFor(int exp)
    {
        int level = 1;
        foreach (AccountLevel row in Tables.AccountLevels)
        {
            if (row.RequiredExp <= exp && row.AccountLevel_ > level)
                level = row.AccountLevel_;
        }
        return level;
    }

    public CharacterUpgradeInfo? CharacterLevel(int level) => Tables.CharacterLevels.FirstOrDefault(r => r.CharacterLevel == level);

    public int CharacterMaxLevel => Tables.CharacterLevels.Count == 0 ? 1 : Tables.CharacterLevels.Max(r => r.CharacterLevel);

    public ProductReward? RewardOf(ProductList product) => ProductRewards.GetValueOrDefault(product.ProductRewardId);

    /// <summary>The season of <paramref name="seasonId"/>, or null.</summary>
    public Season? SeasonById(int seasonId) => Tables.Seasons.FirstOrDefault(s => s.SeasonId == seasonId);

    /// <summary>The season running at <paramref name="now"/>, or null.</summary>
    public Season? RunningSeason(long now) => Tables.Seasons.FirstOrDefault(s => s.StartTime <= now && now < s.EndTime);

    public bool IsSeasonWorld(int seasonId, string worldId) =>
        Tables.SeasonWorlds.Any(w => w.ParentKey == seasonId && w.WorldId == worldId);

    public SeasonRankReward? RankReward(int seasonId, string worldId, int place) =>
        Tables.SeasonRankRewards.FirstOrDefault(r => r.ParentKey == seasonId && r.WorldId == worldId && r.Rank == place);

    /// <summary>Whether an unlock row's condition holds for the account (shop unlocks come only as rewards).</summary>
    public bool ConditionHolds(ContentsUnlock row, User user)
    {
        switch (row.ConditionDesc)
        {
            case "":
                return true;
            case UnlockConditionLevel:
                return user.Level >= ParseInt(row.ConditionDescParam1);
            case UnlockConditionStage:
                return IsNumberedStageCleared(user, row.ConditionDescParam1);
            case UnlockConditionStageAndLevel:
                return IsNumberedStageCleared(user, row.ConditionDescParam1) && user.Level >= ParseInt(row.ConditionDescParam2);
            default:
                return false;
        }
    }

    public static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : int.MaxValue;

    private bool IsNumberedStageCleared(User user, string numbering)
    {
        StageData? stage = Tables.Stages.FirstOrDefault(s => s.Numbering == numbering);
        return stage is not null && IsCleared(user, stage.Id);
    }
}
