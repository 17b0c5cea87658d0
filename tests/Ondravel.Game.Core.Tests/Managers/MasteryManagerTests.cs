/*
 * Tests how MasteryManager reads four tables: the masteries, their effects per level, the points
 * that open each tier and the price of each level. The constructor fills the tables in a new
 * GameState for each test, with rows out of order and one mastery repeated. Prices are keyed by
 * tier, maximum level and level, so masteries that agree in the first two share their prices, and
 * the points spent this way decide which tier is open.
 */
using GameData;
using Ondravel.Game.Core.Managers.Mastery;
using Ondravel.Game.Testing.Fixtures;
using static Ondravel.Game.Testing.Fixtures.AbilityTables;

namespace Ondravel.Game.Core.Tests.Managers;

[Collection(GameDataStatics.Name)]
public sealed class MasteryManagerTests : IDisposable
{
    private readonly GameState _game = new();

    public MasteryManagerTests()
    {
        _game.Table("Mastery_MasteryGeneral",
            new MasteryGeneral { MasteryId = 2, MasteryTier = 1, MasteryLevelMax = 4, MasteryName = "first" },
            new MasteryGeneral { MasteryId = 1, MasteryTier = 1, MasteryLevelMax = 4 },
            new MasteryGeneral { MasteryId = 3, MasteryTier = 2, MasteryLevelMax = 2 },
            new MasteryGeneral { MasteryId = 2, MasteryTier = 1, MasteryLevelMax = 4, MasteryName = "last" });
        _game.Table("Mastery_MasteryBenefitsPerLevel",
            new MasteryBenefitsPerLevel { MasteryId = 1, MasteryLevel = 1, MasteryBenefitsPerLevel_ = { Effect("AllyUnitVar_HpMax", 10) } },
            new MasteryBenefitsPerLevel { MasteryId = 1, MasteryLevel = 2, MasteryBenefitsPerLevel_ = { Effect("AllyUnitVar_HpMax", 15), Effect("AllyUnitVar_CriRan", 1) } });
        // The rows are not in tier order, so the thresholds 0, 10 and 30 work only if the manager
        // does not rely on row order.
        _game.Table("Mastery_MasteryTierConditionSpendPoint",
            new MasteryTierConditionSpendPoint { MasteryTier = 3, ReqSpendPoint = 30 },
            new MasteryTierConditionSpendPoint { MasteryTier = 1, ReqSpendPoint = 0 },
            new MasteryTierConditionSpendPoint { MasteryTier = 2, ReqSpendPoint = 10 });
        // Tier 1 costs 1 + 2 + 3 + 4 = 10 in full and tier 2 costs 10 + 20 = 30. The expected
        // tiers below rest on these sums.
        _game.Table("Mastery_ReqMasteryPoint",
            Price(1, 4, 1, 1), Price(1, 4, 2, 2), Price(1, 4, 3, 3), Price(1, 4, 4, 4),
            Price(2, 2, 1, 10), Price(2, 2, 2, 20));
    }

    public void Dispose() => _game.Dispose();

    private static ReqMasteryPoint Price(int tier, int max, int level, int points) =>
        new() { MasteryTier = tier, MasteryLevelMax = max, MasteryLevel = level, ReqPoint = points };

    [Fact]
    public void PricesAreSharedByTierAndMaximumLevel()
    {
        MasteryManager masteries = MasteryManager.Instance;

        // Reaching level 3 costs 1 + 2 + 3 = 6 in total, while GetRequiredPoints gives the price
        // of that single level, 3.
        Assert.Equal(6, masteries.GetTotalSpentPoint(1, 4, 3));
        Assert.Equal(0, masteries.GetTotalSpentPoint(1, 4, 0));
        Assert.Equal(3, masteries.GetRequiredPoints(1, 4, 3));
        Assert.Equal(1, masteries.GetNextRequiredPoints(new MasteryData { Id = 1, Level = 0 }));
        // Looks up the level after the current one: level 1 asks for the price of level 2.
        Assert.Equal(2, masteries.GetNextRequiredPoints(new MasteryData { Id = 2, Level = 1 }));
        // An unknown mastery is priced at int.MaxValue, which no point total can exceed, and does
        // not throw.
        Assert.Equal(int.MaxValue, masteries.GetNextRequiredPoints(new MasteryData { Id = 9, Level = 0 }));
    }

    [Fact]
    public void PriceOfALevelWithoutARowFails()
    {
        MasteryManager masteries = MasteryManager.Instance;

        var error = Assert.Throws<InvalidOperationException>(() => masteries.GetRequiredPoints(1, 4, 5));
        Assert.Contains("tier 1, maximum level 4, level 5", error.Message);
        // Mastery 3 is at its maximum of 2, so level 3 has no price row. A caller has to check for
        // the maximum before asking.
        Assert.Throws<InvalidOperationException>(() => masteries.GetNextRequiredPoints(new MasteryData { Id = 3, Level = 2 }));
    }

    // Columns: levels of masteries 1 (tier 1, max 4) and 3 (tier 2, max 2), the tier opened.
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(4, 0, 2)]
    [InlineData(4, 1, 2)]
    [InlineData(4, 2, 3)]
    public void PointsSpentOpenTheTiers(int firstLevel, int secondLevel, int tier)
    {
        // Points are summed over both masteries. Level 4 of the first spends 10 and opens tier 2;
        // level 1 of the second makes 20, short of 30; level 2 makes 10 + 10 + 20 = 40 and opens
        // tier 3.
        int opened = MasteryManager.Instance.GetCurrentTier([(1, 4, firstLevel), (2, 2, secondLevel)]);

        Assert.Equal(tier, opened);
    }

    [Fact]
    public void RepeatedMasteryKeepsItsFirstPlaceAndItsLastRecord()
    {
        List<MasteryGeneral> all = MasteryManager.Instance.ReadAllMastery();

        Assert.Equal([2, 1, 3], all.Select(m => m.MasteryId));
        Assert.Equal("last", MasteryManager.Instance.GetMastery(2)!.MasteryName);
    }

    [Fact]
    public void EffectsAreOneLevelOrEveryLevelUpToIt()
    {
        MasteryManager masteries = MasteryManager.Instance;

        Assert.Equal([("AllyUnitVar_HpMax", 15.0), ("AllyUnitVar_CriRan", 1.0)],
            masteries.GetEffectIngame(1, 2).Select(r => (r.RewardParameter1, r.RewardParameter2)));
        // Level 1's 10 and level 2's 15 merge into 25 under one key, where the single level above
        // gives 15. Level 0 has nothing to add up and gives an empty list.
        Assert.Equal([("AllyUnitVar_HpMax", 25.0), ("AllyUnitVar_CriRan", 1.0)],
            masteries.GetAccumulatedEffectIngame(1, 2).Select(r => (r.RewardParameter1, r.RewardParameter2)));
        Assert.Empty(masteries.GetAccumulatedEffectIngame(1, 0));
    }

    [Fact]
    public void FirstTierThatCostsSomethingLeavesTierZeroAtTheStart()
    {
        // Replaces the constructor's thresholds, and has to come before Instance is used. Level 0
        // spends nothing and opens no tier, which reads as 0; level 3 spends 6 and passes the 5.
        _game.Table("Mastery_MasteryTierConditionSpendPoint", new MasteryTierConditionSpendPoint { MasteryTier = 1, ReqSpendPoint = 5 });

        Assert.Equal(0, MasteryManager.Instance.GetCurrentTier([(1, 4, 0)]));
        Assert.Equal(1, MasteryManager.Instance.GetCurrentTier([(1, 4, 3)]));
    }
}
