/*
 * Checks how three table-backed managers index their rows: attendance days, daily quests and shop
 * products. Each test registers its rows through the inherited Table helper first and only then
 * takes the manager's Instance, because the assertions expect the manager to have read exactly
 * those rows. The rows are out of order, repeated or without a parent, so the rules for sorting
 * and for duplicates show in the results.
 */
using GameData;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Core.Tests.Managers;

public sealed class DailyAndShopTableTests : ManagerTest
{
    /// <summary>
    /// The row's one reward is a COIN amount, so a test can tell rows apart by that number.
    /// </summary>
    private static DailyAttendanceReward Day(string calendar, int day, double coins)
    {
        var row = new DailyAttendanceReward { ParentKey = calendar, Day = day };
        row.Reward.Add(Effect("COIN", coins, RewardType.Enumeration.Currency));
        return row;
    }

    [Fact]
    public void AttendanceDaysAreInDayOrderAndIndependentOfTheDayCount()
    {
        Table("DailyAttendance_AttendanceList", new AttendanceList { AttendanceId = "week1", TotalDays = 7 });
        // Two rows share day 1 and both stay, in table order (10 before 11), so the sort by day
        // has to be stable.
        Table("DailyAttendance_DailyAttendanceReward",
            Day("week1", 3, 30), Day("orphan", 1, 5), Day("week1", 1, 10), Day("week1", 5, 50), Day("week1", 1, 11));

        DailyAttendanceDataManager attendance = DailyAttendanceDataManager.Instance;
        IReadOnlyList<IReadOnlyList<Reward>> days = attendance.GetDailyAttendanceRewards("week1");

        Assert.Equal([10d, 11d, 30d, 50d], days.Select(d => d[0].RewardParameter2));
        // The count is the list row's TotalDays, 7, although week1 has four reward rows. An id
        // without a list row counts 0, yet its reward rows can still be read.
        Assert.Equal(7, attendance.GetDailyAttendanceListCount("week1"));
        Assert.Equal(0, attendance.GetDailyAttendanceListCount("orphan"));
        Assert.Single(attendance.GetDailyAttendanceRewards("orphan"));
        Assert.Throws<KeyNotFoundException>(() => attendance.GetDailyAttendanceRewards("week9"));
    }

    [Fact]
    public void LaterQuestRowWinsAndAMissingRewardRowIsNone()
    {
        Table("DailyQuest_DailyQuest",
            new DailyQuest { QuestId = "Q1", QuestParam1 = 5, DailyQuestReward = "R1" },
            new DailyQuest { QuestId = "Q1", QuestParam1 = 9, DailyQuestReward = "R9" });
        var reward = new DailyQuestReward { ParentKey = "R1" };
        reward.QuestRewards.Add(Effect("CASH", 10, RewardType.Enumeration.Currency));
        Table("DailyQuest_DailyQuestReward", reward);

        DailyQuestManager quests = DailyQuestManager.Instance;

        Assert.Equal(9, quests.GetDailyQuestData("Q1")!.QuestParam1);
        // The winning Q1 row points to R9, which has no reward row; the lookup gives null and does
        // not throw.
        Assert.Null(quests.GetDailyQuestRewardData(quests.GetDailyQuestData("Q1")!.DailyQuestReward));
        Assert.Equal(10, quests.GetDailyQuestRewardData("R1")![0].RewardParameter2);
        Assert.Null(quests.GetDailyQuestData("Q2"));
    }

    [Fact]
    public void RepeatedProductKeepsItsFirstPlaceWithTheLaterRow()
    {
        Table("ShopProduct_ProductList",
            new ProductList { ProductId = "SHOP000_1", Cost = 0 },
            new ProductList { ProductId = "SHOP001_1", Cost = 100 },
            new ProductList { ProductId = "SHOP000_1", Cost = 5, ProductRewardId = "NONE" });
        Table("ShopProduct_ProductReward", new ProductReward { ProductRewardId = "REWARD_1" });

        ShopProductDataManager shop = ShopProductDataManager.Instance;

        Assert.Equal(["SHOP000_1", "SHOP001_1"], shop.GetProductList().Keys);
        Assert.Equal(5, shop.GetProduct("SHOP000_1")!.Cost);
        // The later row's reward id matches no reward row, so this is null too.
        Assert.Null(shop.GetReward(shop.GetProduct("SHOP000_1")!.ProductRewardId));
        Assert.NotNull(shop.GetReward("REWARD_1"));
        Assert.Single(shop.GetProductReward());
    }
}
