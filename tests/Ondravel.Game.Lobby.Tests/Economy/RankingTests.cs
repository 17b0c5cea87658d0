/*
 * Tests the ranking page with the server's answers supplied by hand. Opening the page sends a
 * board request to the fake server; a test then answers the latest call and steps frames before
 * reading the rows. The last entry of an answer is the player's own row, and the entries before it
 * fill the board up to the configured top range. Tables, texts, clock and fake server are set up
 * before the page opens. Further tests cover the remembered ranks in the preferences, the season
 * reward's button and the popup that groups ranks by equal rewards.
 */
using GameData;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Ranking;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Lobby.Tests.Economy;

/// <summary>The ranking page on the shipped seasons: the board's rows, the rank-change memory, worlds, season texts, rewards.</summary>
public sealed class RankingTests : EconomyTest
{
    /// <summary>
    /// Rank counts from zero, so Ranker(0) is shown as "1". Without an id the uid is "p" and the
    /// rank, such as "p1", which the rank-change test relies on for its preference keys.
    /// </summary>
    private static RankerInfo Ranker(int rank, int score = 100, string id = "") =>
        new() { Uid = id.Length > 0 ? id : "p" + rank, Nickname = "N" + rank, Rank = rank, Score = score, CharacterId = FirstCharacter, CharacterLevel = 5, Timestamp = (int)UnixNow };

    /// <summary>
    /// Returns with the page's board request still unanswered, so the caller can inspect it through
    /// the server and then reply with Board or Answer. The top range goes into the constants table
    /// before the lobby opens.
    /// </summary>
    private UIPPageRanking OpenRanking(out FakeFunctions server, int topRange = 10)
    {
        Table("ConstantValue_ConstantValue", new ConstantValue { Key = "rankingTopRange", Value = topRange.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        SetClock(SeasonDay);
        server = UseFakeServer();
        SignIn();
        OpenPanel(LobbyPanel.Ranking);
        return Economy.Ranking;
    }

    /// <summary>
    /// Answers the latest call. A reply can be completed once, so a second board needs a new
    /// request first, or SetResult throws.
    /// </summary>
    private void Board(FakeFunctions server, params RankerInfo[] list)
    {
        var answer = new GetRankingAttendanceResponse { Success = true };
        answer.AttendanceList.AddRange(list);
        Answer(server, answer);
        Frames(2);
    }

    private static List<UIRankCell> Rows(UIPPageRanking page)
    {
        var rows = new List<UIRankCell>();
        for (int i = 0; i < page.UIRankPage!.ContentsRoot!.Transform.ChildCount; i++)
        {
            // Inactive children are passed over, so rows that are merely hidden do not count as
            // shown. Child order is kept, which lets tests use the index as the place.
            if (page.UIRankPage.ContentsRoot.Transform.GetChild(i).Entity is { ActiveSelf: true } e)
                rows.Add(e.GetComponent<UIRankCell>()!);
        }
        return rows;
    }

    /// <summary>
    /// The answer below has four entries and the last is the player's, leaving three for the board:
    /// a range of 10 shows all 3, a range of 2 cuts them to 2.
    /// </summary>
    public static TheoryData<int, int> TopRanges => new() { { 10, 3 }, { 2, 2 } };

    [Theory]
    [MemberData(nameof(TopRanges))]
    public void TheBoardShowsTheTopRangeAndTheLastEntryAsThePlayer(int topRange, int rows)
    {
        UIPPageRanking page = OpenRanking(out FakeFunctions server, topRange);
        var request = Request<GetRankingAttendanceRequest>(server.Last);
        Assert.Equal((2, "1"), (request.SeasonId, request.WorldId));
        Board(server, Ranker(0), Ranker(1), Ranker(2), Ranker(7, id: "me"));
        Assert.Equal(rows, Rows(page).Count);
        // The expected texts start at 1 although the ranks sent start at 0.
        Assert.Equal(Enumerable.Range(1, rows).Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture)), Rows(page).Select(r => r.RankText!.Text));
        // The name shown is "#" and the uid, not the nickname "N7" that the answer carries.
        Assert.Equal("#me", page.UIRankPage!.Player!.UserName!.Text);
    }

    [Fact]
    public void AnEmptyBoardShowsNoRowsAndThePlayersRowEmpty()
    {
        UIPPageRanking page = OpenRanking(out FakeFunctions server);
        // Fills one row first, so the empty answer has something to clear and the test cannot pass
        // on a board that was never filled.
        Board(server, Ranker(0), Ranker(1));
        // Sends a fresh request, because the first one has already been answered.
        page.UIRankPage!.UpdateLeaderboard(2, "1");
        Frames(1);
        Board(server);
        Assert.Empty(Rows(page));
        Assert.True(Shown(page.UIRankPage!.Player!.NoRecord), "the player's row is not in its empty look on an empty board");
        Assert.False(page.UIRankPage.Player.SlotButton!.Interactable);
    }

    [Fact]
    public void TheFirstThreeWearMedalsAndTheFirstTheCrownAndNoRowShowsAnAccountsUid()
    {
        UIPPageRanking page = OpenRanking(out FakeFunctions server);
        // Five entries give four rows and the player. The player's score of 0 must count as no
        // record, even though an entry was sent.
        Board(server, Ranker(0, id: "5eed00000000000a"), Ranker(1), Ranker(2), Ranker(3), Ranker(4, score: 0));
        List<UIRankCell> rows = Rows(page);
        Assert.True(Shown(rows[0].BadgeGold) && Shown(rows[0].Crown), "the first place has no gold medal or crown");
        Assert.Equal(rows[0].RankTextColorGold, rows[0].RankText!.Color);
        Assert.True(Shown(rows[1].BadgeSilver) && Shown(rows[2].BadgeBronze), "second and third places lack their medals");
        Assert.False(Shown(rows[3].BadgeGold) || Shown(rows[3].BadgeSilver) || Shown(rows[3].BadgeBronze) || Shown(rows[3].Crown), "the fourth place wears a medal");
        Assert.Equal(rows[3].RankTextColorNormal, rows[3].RankText!.Color);
        Assert.True(Shown(page.UIRankPage!.Player!.NoRecord), "a ranker without a score is not in the empty look");
        Assert.Equal("#5eed00000000000a", rows[0].UserName!.Text);
        string uid = AccountManager.CurrentUser!.Data!.Uid;
        Assert.DoesNotContain(rows, r => r.UserName!.Text.Contains(uid, StringComparison.Ordinal));
    }

    /// <summary>
    /// The remembered rank stays for a day instead of following each call. After 5 is stored, rank
    /// 2 gives 5 - 2 = 3 and rank 7 gives 5 - 7 = -2, still measured from 5. A positive result
    /// means the ranker moved up.
    /// </summary>
    [Fact]
    public void ARankIsComparedWithTheOneRememberedWithinADayThenReplaced()
    {
        SetClock(SeasonDay);
        int t = (int)UnixNow;
        Assert.Equal(0, UIRankCell.LocalFluctuation("p", 5, t, 2, "1"));
        Assert.Equal(3, UIRankCell.LocalFluctuation("p", 2, t, 2, "1"));
        Assert.Equal(-2, UIRankCell.LocalFluctuation("p", 7, t, 2, "1"));
        // Memory is kept per season and world, so the same ranker has nothing to compare with in
        // world "2".
        Assert.Equal(0, UIRankCell.LocalFluctuation("p", 7, t, 2, "2"));
        // One second more than a day makes the memory stale: the result is 0 instead of 5 - 1 = 4,
        // and the new rank is stored.
        SetClock(SeasonDay.AddSeconds(86401));
        Assert.Equal(0, UIRankCell.LocalFluctuation("p", 1, t + 86401, 2, "1"));
        // The key is made of season, world and uid. The default of -1 tells a missing entry from a
        // stored rank.
        Assert.Equal(1, Preferences.GetInt("_rk_2_1_p", -1));
    }

    [Fact]
    public void ARankChangeShowsItsArrowAndCount()
    {
        UIPPageRanking page = OpenRanking(out FakeFunctions server);
        // Seeds rank 4 with a current time stamp before the board is answered. The entry arrives
        // with zero-based rank 1, so the change shown is 4 - 1 = 3.
        Preferences.SetInt("_rk_2_1_p1", 4);
        Preferences.SetInt("_rkt_2_1_p1", (int)UnixNow);
        Board(server, Ranker(0), Ranker(1), Ranker(9, id: "me"));
        UIRankCell moved = Rows(page)[1];
        Assert.Equal("3", moved.Fluctuation!.Text);
        Assert.True(Shown(moved.FluctuationUp) && !Shown(moved.FluctuationDown), "a ranker who moved up has no up arrow");
        // A ranker with nothing remembered shows a dash instead of a count of zero.
        Assert.Equal("-", Rows(page)[0].Fluctuation!.Text);
    }

    [Fact]
    public void TheWorldsStepOnlyBetweenRankedWorlds()
    {
        UIPPageRanking page = OpenRanking(out FakeFunctions server);
        Assert.Equal(0, page.currentWorldIndex);
        Assert.False(page.ButtonPrevWorld!.Interactable, "the first world can step back");
        Assert.True(page.ButtonNextWorld!.Interactable, "the second ranked world cannot be reached");
        // Stepping sends a new request. The page's index counts from 0 while the world ids here
        // start at "1", so index 1 asks for world "2".
        page.OnClickNext();
        Frames(1);
        Assert.Equal("2", Request<GetRankingAttendanceRequest>(server.Last).WorldId);
        Assert.False(page.ButtonNextWorld.Interactable, "the last world can step on");
    }

    [Fact]
    public void AFinishedSeasonWithoutASuccessorSaysSoAndHidesTheRewardList()
    {
        UseEnglishTexts(("${ranking.finished}", "Ended"), ("${rank.nextseason.empty}", "No next season"));
        // OpenRanking is not used here because it would set the clock back to a day within season
        // 2.
        SetClock(new DateTime(2028, 6, 1, 0, 0, 0, DateTimeKind.Utc));
        UseFakeServer();
        SignIn();
        OpenPanel(LobbyPanel.Ranking);
        UIPPageRanking page = Economy.Ranking;
        // With no later season to show, the page stays on the finished one.
        Assert.Equal(3, page.currentSeason!.SeasonId);
        Assert.Equal("Ended", page.UIRankPage!.SeasonName!.Text);
        Assert.Equal("No next season", page.UIRankPage.SeasonPeriod!.Text);
        Assert.False(Shown(page.ButtonMoreInfo), "the reward list is offered after the season");
    }

    [Fact]
    public void AClaimedSeasonRewardHidesItsButton()
    {
        UIPPageRanking page = OpenRanking(out FakeFunctions server);
        // Built by hand because Board does not set RewardAvailable, which is what brings up the
        // claim button.
        var answer = new GetRankingAttendanceResponse { Success = true, RewardAvailable = true };
        answer.AttendanceList.Add(Ranker(0, id: "me"));
        Answer(server, answer);
        Frames(2);
        Assert.True(Shown(page.UIRankPage!.SeasonRewardButton), "a waiting season reward is not offered");
        page.UIRankPage.OnGetRankingReward();
        Frames(1);
        // The reply below goes to whichever call is last, so this also confirms that it answers
        // the claim and not the board request.
        Assert.Equal("getRankingReward", server.Last.Name);
        Answer(server, new GetRankingRewardResponse { Success = true });
        Frames(2);
        Assert.False(Shown(page.UIRankPage.SeasonRewardButton), "the claimed reward is still offered");
    }

    private static Reward Cur(string key, double amount) => new() { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = key, RewardParameter2 = amount };

    /// <summary>
    /// Parent key 9 and world "1" match the arguments given to SetData below, which is how the
    /// popup finds these rows.
    /// </summary>
    private static SeasonRankReward Row(int rank, params Reward[] rewards)
    {
        var row = new SeasonRankReward { ParentKey = 9, WorldId = "1", Rank = rank };
        row.RankRewards.AddRange(rewards);
        return row;
    }

    [Fact]
    public void NeighbouringRanksWithEqualRewardsShareOnePlate()
    {
        UseEnglishTexts(("${rankrewardlist.rankrange.single}", "Rank {0}"), ("${rankrewardlist.rankrange.multiple}", "Ranks {0} to {1}"));
        // Ranks 2 and 3 hold the same rewards in a different order and must still merge.
        var rows = new List<SeasonRankReward> { Row(1, Cur("CASH", 300)), Row(2, Cur("COIN", 1000), Cur("CASH", 30)), Row(3, Cur("CASH", 30), Cur("COIN", 1000)) };
        // These rows are added from 10 down to 4, so the popup must order them by rank before
        // joining neighbours.
        for (int r = 10; r >= 4; r--)
            rows.Add(Row(r, Cur("COIN", 1000), Cur("COIN", 500), Cur("CASH", 30), Cur("CASH", 0)));
        Table("Season_SeasonRankReward", rows.ToArray());
        SetClock(SeasonDay);
        UseFakeServer();
        SignIn();
        OpenPanel(LobbyPanel.Ranking);
        UIPPopupRankRewardInformation popup = Economy.Ranking.PopupRankRewardInformation!;
        popup.Entity.SetActive(true);
        popup.SetData(9, "1", "1. World");
        Assert.Equal(["Rank 1", "Ranks 2 to 3", "Ranks 4 to 10"], popup.Plates.Select(p => p.RankRange!.Text));
        UIPPlateRankRewards last = popup.Plates[2];
        // A plate sums the amounts per currency: 1000 + 500 coins, and 30 + 0 gems.
        Assert.Equal((1500, 30), (last.Coins, last.Gems));
        Assert.False(Shown(popup.Plates[0].RewardCoinRoot), "a plate without coins shows them");
        // Hiding the popup drops its plates, so showing it again without SetData leaves it empty.
        popup.Entity.SetActive(false);
        popup.Entity.SetActive(true);
        Assert.Empty(popup.Plates);
    }

    /// <summary>
    /// The second case has equal lengths, but only b holds CASH. The third has the same distinct
    /// rewards and the same length but different counts, so checking membership in both directions
    /// would not be enough.
    /// </summary>
    public static TheoryData<Reward[], Reward[], bool> Equalities => new()
    {
        { [Cur("COIN", 1), Cur("CASH", 2)], [Cur("CASH", 2), Cur("COIN", 1)], true },
        { [Cur("COIN", 1), Cur("COIN", 1)], [Cur("COIN", 1), Cur("CASH", 2)], false },
        { [Cur("COIN", 1), Cur("COIN", 1), Cur("CASH", 2)], [Cur("COIN", 1), Cur("CASH", 2), Cur("CASH", 2)], false },
        { [], [], true },
    };

    [Theory]
    [MemberData(nameof(Equalities))]
    public void RewardListsAreEqualAsMultisets(Reward[] a, Reward[] b, bool equal) =>
        Assert.Equal(equal, UIPPopupRankRewardInformation.IsEqual(a, b));
}
