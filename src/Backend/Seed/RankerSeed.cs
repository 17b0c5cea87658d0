using System.Globalization;
using GameData;
using Ondravel.Backend.Functions;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Engine.Logging;

namespace Ondravel.Backend.Seed;

/// <summary>
/// The circle's resident wizards: a few named accounts with a best run on every season board of every world the
/// tables rank, so a new installation's boards are not empty. They are planted once, where a store lacks them, and
/// never touched again. They sign in through nothing a player can send: their game-service subjects are never
/// issued by the game service, and they have no device.
/// </summary>
public static class RankerSeed
{
    public const string SubjectPrefix = "ondravel-resident-";

    /// <summary>The residents' names, best first; their public ids are fixed so their rank changes can be followed.</summary>
    public static readonly IReadOnlyList<string> Nicknames =
    [
        "Mirelle", "Tobin Ash", "Quillon", "Sefa Brook", "Varro", "Ilse Wren", "Dunmore", "Ketta", "Oswin Vale", "Pell",
        "Rhosyn", "Amadeo",
    ];

    /// <summary>The board name of resident <paramref name="index"/> (16 hexadecimal digits like any other).</summary>
    public static string PublicId(int index) => "5eed" + index.ToString("x12", CultureInfo.InvariantCulture);

    /// <summary>Plants the residents that <paramref name="store"/> lacks, in one transaction.</summary>
    public static void Plant(IGameStore store, GameRules rules, long nowMs)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(rules);
        if (rules.Tables.SeasonWorlds.Count == 0)
            return;
        try
        {
            store.Run(false, session =>
            {
                var random = new Random(29);
                for (int i = 0; i < Nicknames.Count; i++)
                    PlantOne(session, rules, nowMs, random, i);
                return 0;
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The boards only look emptier without them; the server serves all the same.
            Log.Warning("The resident rankers could not be planted: " + e.Message);
        }
    }

    private static void PlantOne(IStoreSession session, GameRules rules, long nowMs, Random random, int index)
    {
        string subject = SubjectPrefix + index.ToString(CultureInfo.InvariantCulture);
        StoredAccount? account = session.FindAccountByGameService(subject);
        if (account is null)
        {
            account = LoginFunction.NewAccount(new RuleContextSeed(rules, session, "", nowMs, random));
            account.GameServiceSubject = subject;
            account.PublicId = PublicId(index);
            session.InsertAccount(account);
            // A player who took the name first keeps it; the resident then goes unnamed.
            if (session.FindNicknameOwner(Nicknames[index]) is null)
            {
                session.SetNickname(account.User.Uid, Nicknames[index]);
                account.User.Nickname = Nicknames[index];
                session.SaveAccount(account);
            }
        }

        List<CharacterGeneral> characters = rules.Tables.Characters;
        foreach (SeasonWorld board in rules.Tables.SeasonWorlds)
        {
            if (session.FindScore(board.ParentKey, board.WorldId, account.User.Uid) is not null)
                continue;
            Season? season = rules.SeasonById(board.ParentKey);
            if (season is null)
                continue;
            // Best first, a little apart from one another, the later worlds scoring lower.
            int worldOrder = rules.Tables.SeasonWorlds.Where(w => w.ParentKey == board.ParentKey).ToList().FindIndex(w => w.WorldId == board.WorldId);
            int score = Math.Max(30, 1500 - index * 95 - worldOrder * 140 + random.Next(0, 40));
            int characterId = characters.Count == 0 ? 0 : characters[index % characters.Count].CharacterId;
            long at = season.StartTime + 3600L * (index + 1);
            session.SaveScore(new ScoreRow(season.SeasonId, board.WorldId, account.User.Uid, account.PublicId, score, at,
                characterId, 8 + (Nicknames.Count - index) * 2));
        }
    }
}
