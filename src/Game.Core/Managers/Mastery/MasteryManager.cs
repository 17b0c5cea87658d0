using Ondravel.Engine;
using GameData;

namespace Ondravel.Game.Core.Managers.Mastery;

/// <summary>
/// The mastery tree: each mastery has a tier and a maximum level; points spent raise levels and open higher
/// tiers. Answers what a level costs, which tier the points spent have opened, and what a mastery gives at a
/// level. Made and loaded on first use; only a complete load is kept. Costs depend only on the mastery's tier
/// and maximum level, so masteries of one tier and maximum level share one price list.
/// </summary>
public sealed class MasteryManager
{
    static MasteryManager() => EngineState.Resetting += Reset;

    private static MasteryManager? s_instance;

    private readonly Dictionary<int, MasteryGeneral> _masteryInfo = new();
    private readonly List<MasteryBenefitsPerLevel> _benefits;
    private readonly List<MasteryTierConditionSpendPoint> _tierConditions;
    private readonly List<ReqMasteryPoint> _reqPoints;

    private MasteryManager()
    {
        // A repeated id keeps the place of its first row and the record of its last.
        foreach (MasteryGeneral row in Loader.GetData<MasteryGeneral>("Mastery_MasteryGeneral"))
            _masteryInfo[row.MasteryId] = row;
        _benefits = Loader.GetData<MasteryBenefitsPerLevel>("Mastery_MasteryBenefitsPerLevel");
        _tierConditions = Loader.GetData<MasteryTierConditionSpendPoint>("Mastery_MasteryTierConditionSpendPoint");
        _reqPoints = Loader.GetData<ReqMasteryPoint>("Mastery_ReqMasteryPoint");
    }

    public static MasteryManager Instance => s_instance ??= new MasteryManager();

    /// <summary>Every mastery, in table order.</summary>
    public List<MasteryGeneral> ReadAllMastery() => new(_masteryInfo.Values);

    public MasteryGeneral? GetMastery(int id) => _masteryInfo.GetValueOrDefault(id);

    /// <summary>
    /// The points that reaching <paramref name="toLevel"/> costs. Fails for a level without a price row: the
    /// screens ask only below the maximum level, and the content checks give every level its price.
    /// </summary>
    public int GetRequiredPoints(int tier, int maxLevel, int toLevel)
    {
        foreach (ReqMasteryPoint row in _reqPoints)
        {
            if (row.MasteryTier == tier && row.MasteryLevelMax == maxLevel && row.MasteryLevel == toLevel)
                return row.ReqPoint;
        }
        throw new InvalidOperationException(
            $"no mastery price for tier {tier}, maximum level {maxLevel}, level {toLevel}");
    }

    /// <summary>The points that reaching <paramref name="toLevel"/> costs, when the price list has that level.</summary>
    public bool TryGetRequiredPoints(int tier, int maxLevel, int toLevel, out int points)
    {
        foreach (ReqMasteryPoint row in _reqPoints)
        {
            if (row.MasteryTier == tier && row.MasteryLevelMax == maxLevel && row.MasteryLevel == toLevel)
            {
                points = row.ReqPoint;
                return true;
            }
        }
        points = 0;
        return false;
    }

    /// <summary>The cost of the account's next level of a mastery; the largest int for an id that is no mastery.</summary>
    public int GetNextRequiredPoints(MasteryData data)
    {
        MasteryGeneral? mastery = GetMastery(data.Id);
        return mastery is null ? int.MaxValue : GetRequiredPoints(mastery.MasteryTier, mastery.MasteryLevelMax, data.Level + 1);
    }

    /// <summary>The points spent to reach <paramref name="level"/>: the prices of every level up to it.</summary>
    public int GetTotalSpentPoint(int tier, int maxLevel, int level)
    {
        int sum = 0;
        foreach (ReqMasteryPoint row in _reqPoints)
        {
            if (row.MasteryTier == tier && row.MasteryLevelMax == maxLevel && row.MasteryLevel <= level)
                sum += row.ReqPoint;
        }
        return sum;
    }

    /// <summary>
    /// The highest tier that the points spent over the whole tree have opened: the conditions in ascending order
    /// of points (ties in table order), the tier before the first one not reached, or the last tier when all
    /// are. Without any condition no tier counts as opened: 0.
    /// </summary>
    public int GetCurrentTier(IEnumerable<(int tier, int maxLevel, int level)> tierAndLevels)
    {
        int spent = 0;
        foreach ((int tier, int maxLevel, int level) in tierAndLevels)
            spent += GetTotalSpentPoint(tier, maxLevel, level);

        // OrderBy keeps equal costs in table order.
        MasteryTierConditionSpendPoint? last = null;
        foreach (MasteryTierConditionSpendPoint condition in _tierConditions.OrderBy(static c => c.ReqSpendPoint))
        {
            if (spent < condition.ReqSpendPoint)
                return condition.MasteryTier - 1;
            last = condition;
        }
        return last?.MasteryTier ?? 0;
    }

    /// <summary>The whole effect of a mastery at a level: every level row up to it, merged.</summary>
    public List<Reward> GetAccumulatedEffectIngame(int id, int level) => Merge(id, level, exact: false);

    /// <summary>What that one level adds.</summary>
    public List<Reward> GetEffectIngame(int id, int level) => Merge(id, level, exact: true);

    internal static void Reset() => s_instance = null;

    private List<Reward> Merge(int id, int level, bool exact)
    {
        var result = new List<Reward>();
        foreach (MasteryBenefitsPerLevel row in _benefits)
        {
            if (row.MasteryId == id && (exact ? row.MasteryLevel == level : row.MasteryLevel <= level))
                AbilityManager.AccumulateAbilityEffects(row.MasteryBenefitsPerLevel_, result);
        }
        return result;
    }
}
