/*
 * Checks how RankDataManager picks seasons, rewards and worlds from table rows. Each test first
 * writes the three season tables through Seasons, then fixes the wall clock with At where the
 * answer depends on the time, and only after that asks RankDataManager.Instance, because the first
 * use loads whatever the tables hold at that moment. Times in the rows and in At are both plain
 * seconds since the Unix epoch, so small numbers such as 150 can be compared directly.
 */
using GameData;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Core.Tests.Managers;

public sealed class RankDataManagerTests : ManagerTest
{
    private static Season Season(int id, int start, int end) => new() { SeasonId = id, StartTime = start, EndTime = end };

    /// <summary>
    /// Only the season rows vary; rewards and worlds are fixed. Season 1 lists world 2 before world
    /// 1, so a sorted answer can be told from one in table order, and season 2 has one reward but
    /// no world row.
    /// </summary>
    private void Seasons(params Season[] seasons)
    {
        Table("Season_Season", seasons);
        Table("Season_SeasonRankReward",
            new SeasonRankReward { ParentKey = 1, WorldId = "1", Rank = 1 },
            new SeasonRankReward { ParentKey = 1, WorldId = "2", Rank = 1 },
            new SeasonRankReward { ParentKey = 1, WorldId = "1", Rank = 2 },
            new SeasonRankReward { ParentKey = 2, WorldId = "1", Rank = 1 });
        Table("Season_SeasonWorld",
            new SeasonWorld { ParentKey = 1, WorldId = "2" }, new SeasonWorld { ParentKey = 1, WorldId = "1" });
    }

    private static void At(int unixSeconds) => WallClock.Current = new ManualWallClock(DateTime.UnixEpoch.AddSeconds(unixSeconds));

    // Columns: the time, the current season's id, the current-or-finished season's id (0 for none).
    // Seasons 1 (100 to 200) and 2 (200 to 300), in that order; both bounds are strict.
    public static TheoryData<int, int, int> Times => new()
    {
        { 150, 1, 1 },
        { 200, 0, 0 }, // season 1 has not ended yet and season 2 has not started
        { 250, 2, 2 },
        { 301, 0, 2 },
        { 50, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void CurrentSeasonIsTheOneRunningNowWithStrictBounds(int now, int current, int currentOrFinished)
    {
        Seasons(Season(1, 100, 200), Season(2, 200, 300));
        At(now);

        RankDataManager ranks = RankDataManager.Instance;

        Assert.True((ranks.GetCurrentSeasonData()?.SeasonId ?? 0) == current, $"at {now} the current season is {ranks.GetCurrentSeasonData()?.SeasonId}");
        Assert.True((ranks.GetCurrentOrFinishedSeasonData()?.SeasonId ?? 0) == currentOrFinished,
            $"at {now} the current-or-finished season is {ranks.GetCurrentOrFinishedSeasonData()?.SeasonId}");
    }

    [Fact]
    public void FinishedSeasonIsTheOneThatEndedLastWhateverItsStart()
    {
        // Season 3 starts first (50) but ends last (350). At 400 both are over, so choosing by
        // latest start would wrongly give season 1.
        Seasons(Season(1, 100, 200), Season(3, 50, 350));
        At(400);

        Assert.Equal(3, RankDataManager.Instance.GetCurrentOrFinishedSeasonData()?.SeasonId);
    }

    [Fact]
    public void NextSeasonStartsAtOrAfterTheEndEarliestFirstTableOrderOnTies()
    {
        // Season 1 ends at 200 and season 5 starts exactly then, so equality counts. After season
        // 5 ends at 210, seasons 2 and 3 tie at 300 and the earlier row, 2, wins. Nothing starts
        // at 600 or later, and id 99 has no row; both give null.
        Seasons(Season(1, 100, 200), Season(4, 500, 600), Season(2, 300, 400), Season(3, 300, 350), Season(5, 200, 210));
        RankDataManager ranks = RankDataManager.Instance;

        Assert.Equal(5, ranks.GetNextSeasonData(1)?.SeasonId);
        Assert.Equal(2, ranks.GetNextSeasonData(5)?.SeasonId);
        Assert.Null(ranks.GetNextSeasonData(4));
        Assert.Null(ranks.GetNextSeasonData(99));
    }

    [Fact]
    public void RankRewardsAndWorldsAreTheSeasonsOwnInTableOrder()
    {
        Seasons(Season(1, 100, 200), Season(2, 200, 300));
        RankDataManager ranks = RankDataManager.Instance;

        Assert.Equal([1, 2], ranks.GetRankRewardBySeason(1, "1").Select(r => r.Rank));
        Assert.Empty(ranks.GetRankRewardBySeason(2, "2"));
        Assert.Equal(["2", "1"], ranks.GetSeasonWorlds(1));
        Assert.Empty(ranks.GetSeasonWorlds(2));
        Assert.Equal(200, ranks.GetSeasonData(2)!.StartTime);
    }

    [Fact]
    public void RepeatedSeasonIdFailsEveryUse()
    {
        Seasons(Season(1, 100, 200), Season(1, 300, 400));

        Assert.Throws<ArgumentException>(() => RankDataManager.Instance);
        // The second access must throw again: a failed load may not leave a half-filled instance
        // behind for later callers.
        Assert.Throws<ArgumentException>(() => RankDataManager.Instance);
    }
}
