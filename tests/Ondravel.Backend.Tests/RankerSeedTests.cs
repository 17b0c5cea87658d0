/*
 * Plants the resident rankers into a fresh server's store and reads the result back through the
 * store. One test checks the board they form, the other that planting gives way to a player who
 * already holds one of the names.
 */
using Ondravel.Backend.Seed;
using Ondravel.Backend.Storage;
using Ondravel.Backend.Tests.Fixtures;

namespace Ondravel.Backend.Tests;

/// <summary>The resident rankers a store is given when the server opens: planted once, named, never signed in as.</summary>
public sealed class RankerSeedTests
{
    [Fact]
    public void ResidentsArePlantedOnceOnEveryRankedBoardUnderTheirNamesAndPublicIds()
    {
        using var server = new TestServer();
        long now = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        RankerSeed.Plant(server.Store, server.Rules, now);
        // The second planting must add nothing: the board is asked for up to 100 rows, so doubled
        // residents would show in its count.
        RankerSeed.Plant(server.Store, server.Rules, now);

        List<ScoreRow> board = server.Store.Run(false, s => s.TopScores(1, "1", 100));
        Assert.Equal(RankerSeed.Nicknames.Count, board.Count);
        Assert.Equal(RankerSeed.Nicknames, board.Select(r => r.Nickname));
        Assert.Equal(Enumerable.Range(0, RankerSeed.Nicknames.Count).Select(RankerSeed.PublicId), board.Select(r => r.PublicId));
        // Pairs each row with the next one; the comparison is strict, so two equal scores fail as
        // well.
        Assert.True(board.Zip(board.Skip(1)).All(p => p.First.Score > p.Second.Score), "the residents' scores do not fall with their order");
    }

    [Fact]
    public void APlayerWhoTookAResidentsNameKeepsIt()
    {
        using var server = new TestServer();
        var play = new Play(server, "device-1");
        SetNicknameResponse named = play.Call<SetNicknameResponse>("setNickname", new SetNicknameRequest { Uid = play.Uid, Uxt = play.Uxt, Nickname = RankerSeed.Nicknames[0] });
        Assert.True(named.Success, named.Message);
        // Planting comes after the player took the name, so the resident is the one that meets a
        // taken name.
        RankerSeed.Plant(server.Store, server.Rules, server.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        Assert.Equal(play.Uid, server.Store.Run(false, s => s.FindNicknameOwner(RankerSeed.Nicknames[0])));
    }
}
