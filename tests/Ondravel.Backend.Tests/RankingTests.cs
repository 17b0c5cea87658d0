/*
 * Tests the season board and the season reward through the same server calls a player makes.
 * Scores come from runs of the endless stage, whose score is the seconds survived, so a test picks
 * each player's place by the length of the run. The reward test then moves the server's clock to
 * the season's end, since the offer and the claim both depend on it.
 */
using GameData;
using Ondravel.Backend.Tests.Fixtures;

namespace Ondravel.Backend.Tests;

public sealed class RankingTests
{
    /// <summary>
    /// The defaults name the season and world that the runs here score in; other values serve the
    /// refusals.
    /// </summary>
    private static GetRankingAttendanceResponse Board(Play play, int season = 1, string world = "1") =>
        play.Call<GetRankingAttendanceResponse>("getRankingAttendance", new GetRankingAttendanceRequest { Uid = play.Uid, Uxt = play.Uxt, SeasonId = season, WorldId = world });

    private static GetRankingRewardResponse Claim(Play play) =>
        play.Call<GetRankingRewardResponse>("getRankingReward", new GetRankingRewardRequest { Uid = play.Uid, Uxt = play.Uxt, SeasonId = 1, WorldId = "1" });

    // Clears 101 and 102 so the endless stage 199 is playable, then survives it for the given seconds.
    private static void Endless(TestServer server, Play play, int seconds)
    {
        play.Run("101", 70);
        play.Run("102", 70, kills: 150);
        // Comes after the two clears because stage 199 is closed until then, and the score check
        // makes sure that later places rest on the wanted seconds.
        SaveAfterPlayResponse endless = play.Run("199", seconds);
        Assert.True(endless.Success, endless.Message);
        Assert.Equal(seconds, endless.Score);
    }

    [Fact]
    public void TheBoardListsTheBestFirstThenAlwaysTheCallersRowByPublicId()
    {
        using var server = new TestServer();
        var players = Enumerable.Range(0, 5).Select(i => new Play(server, "device-" + i)).ToList();
        // Gives scores 100, 110, 120, 130 and 140, so the last player leads and players[0] is
        // fifth.
        for (int i = 0; i < players.Count; i++)
            Endless(server, players[i], 100 + 10 * i);
        var newcomer = new Play(server, "device-new");

        GetRankingAttendanceResponse board = Board(players[0]);
        Assert.True(board.Success, board.Message);
        Assert.Equal([140, 130, 120, 100], board.AttendanceList.Select(r => r.Score));
        // Ranks count from 0. The caller's own row follows the best three, so rank 3 with its 110
        // points is missing between 2 and 4.
        Assert.Equal([0, 1, 2, 4], board.AttendanceList.Select(r => r.Rank));
        // Rows carry public ids; the Uid a player signs calls with must not reach other players.
        Assert.DoesNotContain(board.AttendanceList, r => players.Any(p => p.Uid == r.Uid));
        Assert.Equal(server.Stored(players[0].Uid).PublicId, board.AttendanceList[^1].Uid);

        GetRankingAttendanceResponse empty = Board(newcomer);
        Assert.Equal(0, empty.AttendanceList[^1].Score);
        // Five rows hold ranks 0 to 4, so a caller without a score gets 5.
        Assert.True(5 == empty.AttendanceList[^1].Rank, "a caller without a row was not placed after every row of the board");
        Assert.Equal(server.Stored(newcomer.Uid).PublicId, empty.AttendanceList[^1].Uid);
        Assert.Equal(4, empty.AttendanceList.Count);
        Assert.False(Board(newcomer, world: "2").Success, "a world the season does not rank was read");
        Assert.False(Board(newcomer, season: 9).Success, "an unknown season was read");
    }

    [Fact]
    public void TheSeasonRewardIsAvailableExactlyWhenItWouldBeGrantedAndOnlyOnce()
    {
        using var server = new TestServer();
        var best = new Play(server, "device-a");
        var second = new Play(server, "device-b");
        var third = new Play(server, "device-c");
        // Runs of 200, 150 and 100 seconds fix the first, second and third place.
        Endless(server, best, 200);
        Endless(server, second, 150);
        Endless(server, third, 100);

        Assert.False(Board(best).RewardAvailable, "the season reward was offered before the season ended");
        Assert.False(Claim(best).Success, "the season reward was granted before the season ended");

        // The clock stands exactly on the end time, so the season must already count as over at
        // that second.
        server.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(FixtureTables.SeasonEnd));
        Assert.True(Board(best).RewardAvailable);
        // Read before the claim, so the check below measures only the first place's 300.
        int cash = best.Stored.Amount(Wallet.Types.CurrencyType.Cash);
        GetRankingRewardResponse granted = Claim(best);
        Assert.True(granted.Success, granted.Message);
        Assert.Equal(cash + 300, TestServer.Amount(granted.Wallet, Wallet.Types.CurrencyType.Cash));
        Assert.False(Board(best).RewardAvailable, "the season reward was offered again after it was granted");
        Assert.False(Claim(best).Success, "the season reward was granted twice");

        Assert.True(Claim(second).Success, "the second place's reward was refused");
        // The table rewards only the first two places.
        Assert.False(Board(third).RewardAvailable, "a place without a reward row was offered one");
        Assert.False(Claim(third).Success);
    }
}
