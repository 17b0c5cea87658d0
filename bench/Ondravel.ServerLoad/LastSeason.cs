using Ondravel.Backend.Storage;

namespace Ondravel.ServerLoad;

/// <summary>
/// Last season's board as a load finds it: its first players hold its top places on world 1, so their season
/// reward is due when they first visit the lobby (the season ended before the load began).
/// </summary>
internal static class LastSeason
{
    public const int SeasonId = 1;
    public const int Places = 10;

    public static void Plant(IGameStore store, IReadOnlyList<LoadPlayer> players)
    {
        foreach (LoadPlayer player in players.Take(Places))
        {
            player.LastSeasonRanker = true;
            store.Run(false, session =>
            {
                StoredAccount account = session.FindAccount(player.Uid) ?? throw new InvalidOperationException("no account " + player.Uid);
                session.SaveScore(new ScoreRow(SeasonId, "1", player.Uid, account.PublicId, 1_000_000 - player.Index, 0, LoadPlayer.Character, 5));
                return true;
            });
        }
    }
}
