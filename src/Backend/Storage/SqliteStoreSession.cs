/*
 * Turns store operations on accounts, sessions, runs, receipts, nicknames and scores into
 * parameterised SQLite statements. Every command comes from the owning store's Command method, and
 * nothing here begins or commits a transaction, so the writes stand or fall with the work that
 * uses the session. Accounts and runs are kept as serialised messages in a data column, with a few
 * values copied into columns for lookup; the other tables hold plain columns. Lookups report a
 * missing row as null or false. Score reads share one select text and one row reader, and the
 * ranking order is written out in both TopScores and CountBetter.
 */
using Microsoft.Data.Sqlite;

namespace Ondravel.Backend.Storage;

/// <summary>The statements of one store transaction; used only inside <see cref="SqliteGameStore.Run{T}"/>.</summary>
internal sealed class SqliteStoreSession : IStoreSession
{
    private readonly SqliteGameStore _store;

    public SqliteStoreSession(SqliteGameStore store)
    {
        _store = store;
    }

    public StoredAccount? FindAccountByDevice(string deviceId) =>
        ReadAccount("SELECT data FROM accounts WHERE device = $key;", deviceId);

    public StoredAccount? FindAccountByGameService(string subject) =>
        ReadAccount("SELECT data FROM accounts WHERE subject = $key;", subject);

    public StoredAccount? FindAccount(string uid) =>
        ReadAccount("SELECT data FROM accounts WHERE uid = $key;", uid);

    public void InsertAccount(StoredAccount account)
    {
        // Exactly one identity must be filled in: the two emptiness tests are equal when both are
        // empty or both are set, and either case is refused before any SQL runs.
        if ((account.DeviceId.Length == 0) == (account.GameServiceSubject.Length == 0))
            throw new ArgumentException("an account is either a device's guest or a game-service player", nameof(account));
        SqliteCommand command = _store.Command("INSERT INTO accounts (uid, device, subject, data, updated_at) VALUES ($uid, $device, $subject, $data, $at);");
        command.Parameters.AddWithValue("$uid", account.User.Uid);
        // The unused identity is stored as NULL rather than empty text. In SQL NULL equals
        // nothing, so a lookup with an empty key can't land on an account of the other kind.
        command.Parameters.AddWithValue("$device", account.DeviceId.Length > 0 ? account.DeviceId : DBNull.Value);
        command.Parameters.AddWithValue("$subject", account.GameServiceSubject.Length > 0 ? account.GameServiceSubject : DBNull.Value);
        command.Parameters.AddWithValue("$data", SqliteGameStore.ToBytes(account));
        command.Parameters.AddWithValue("$at", account.CreatedAt);
        command.ExecuteNonQuery();
    }

    public void SaveAccount(StoredAccount account)
    {
        // Only the message and its time change. The device and subject columns keep their values
        // from InsertAccount, and the lookups by device and subject go on using those.
        SqliteCommand command = _store.Command("UPDATE accounts SET data = $data, updated_at = $at WHERE uid = $uid;");
        command.Parameters.AddWithValue("$uid", account.User.Uid);
        command.Parameters.AddWithValue("$data", SqliteGameStore.ToBytes(account));
        command.Parameters.AddWithValue("$at", _store.Clock.GetUtcNow().ToUnixTimeSeconds());
        // An update that matches no uid is not an SQL error, just zero rows affected, so the count
        // is checked to keep a lost save from passing silently.
        if (command.ExecuteNonQuery() != 1)
            throw new InvalidOperationException("the account to save is not in the store");
    }

    public int? FindSession(string uid)
    {
        SqliteCommand command = _store.Command("SELECT uxt FROM sessions WHERE uid = $uid;");
        command.Parameters.AddWithValue("$uid", uid);
        object? value = command.ExecuteScalar();
        // ExecuteScalar gives null when there is no row and a long for an SQLite integer, hence
        // the conversion; a value outside the int range throws instead of wrapping.
        return value is null or DBNull ? null : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetSession(string uid, int uxt, long issuedAt)
    {
        // One row is kept per uid: after saving uxt 1 and then uxt 2 for the same player,
        // FindSession returns 2 and the first is gone.
        SqliteCommand command = _store.Command(
            "INSERT INTO sessions (uid, uxt, issued_at) VALUES ($uid, $uxt, $at) ON CONFLICT(uid) DO UPDATE SET uxt = excluded.uxt, issued_at = excluded.issued_at;");
        command.Parameters.AddWithValue("$uid", uid);
        command.Parameters.AddWithValue("$uxt", uxt);
        command.Parameters.AddWithValue("$at", issuedAt);
        command.ExecuteNonQuery();
    }

    public StoredRun? FindRun(string runId)
    {
        SqliteCommand command = _store.Command("SELECT data FROM runs WHERE run_id = $id;");
        command.Parameters.AddWithValue("$id", runId);
        // Each call parses a new message, so changes made to it reach the database only through
        // SaveRun.
        return command.ExecuteScalar() is byte[] data ? StoredRun.Parser.ParseFrom(data) : null;
    }

    public void SaveRun(StoredRun run)
    {
        // Saving a known run_id replaces the data alone; the uid column keeps the value of the
        // first save.
        SqliteCommand command = _store.Command(
            "INSERT INTO runs (run_id, uid, data) VALUES ($id, $uid, $data) ON CONFLICT(run_id) DO UPDATE SET data = excluded.data;");
        command.Parameters.AddWithValue("$id", run.RunId);
        command.Parameters.AddWithValue("$uid", run.Uid);
        command.Parameters.AddWithValue("$data", SqliteGameStore.ToBytes(run));
        command.ExecuteNonQuery();
    }

    public bool IsReceiptKnown(string transactionId)
    {
        SqliteCommand command = _store.Command("SELECT 1 FROM receipts WHERE transaction_id = $id;");
        command.Parameters.AddWithValue("$id", transactionId);
        return command.ExecuteScalar() is not null;
    }

    public void AddReceipt(string transactionId, string uid, string productId, long takenAt)
    {
        // A plain insert with no conflict clause, so it never overwrites a receipt that is already
        // recorded.
        SqliteCommand command = _store.Command(
            "INSERT INTO receipts (transaction_id, uid, product_id, taken_at) VALUES ($id, $uid, $product, $at);");
        command.Parameters.AddWithValue("$id", transactionId);
        command.Parameters.AddWithValue("$uid", uid);
        command.Parameters.AddWithValue("$product", productId);
        command.Parameters.AddWithValue("$at", takenAt);
        command.ExecuteNonQuery();
    }

    public string? FindNicknameOwner(string nickname)
    {
        SqliteCommand command = _store.Command("SELECT uid FROM nicknames WHERE name_key = $key;");
        // The key must be built by the same function as in SetNickname, or stored names would no
        // longer be found.
        command.Parameters.AddWithValue("$key", NicknameKeys.OfStored(nickname));
        return command.ExecuteScalar() as string;
    }

    public void SetNickname(string uid, string nickname)
    {
        // The conflict clause covers the player's own row, so a rename replaces the old name and
        // its key. Whether another player holds the name is not looked up here; FindNicknameOwner
        // answers that.
        SqliteCommand command = _store.Command(
            "INSERT INTO nicknames (nickname, name_key, uid) VALUES ($name, $key, $uid) "
            + "ON CONFLICT(uid) DO UPDATE SET nickname = excluded.nickname, name_key = excluded.name_key;");
        command.Parameters.AddWithValue("$name", nickname);
        command.Parameters.AddWithValue("$key", NicknameKeys.OfStored(nickname));
        command.Parameters.AddWithValue("$uid", uid);
        command.ExecuteNonQuery();
    }

    public ScoreRow? FindScore(int seasonId, string worldId, string uid)
    {
        SqliteCommand command = _store.Command(ScoreSelect + " WHERE s.season = $season AND s.world = $world AND s.uid = $uid;");
        command.Parameters.AddWithValue("$season", seasonId);
        command.Parameters.AddWithValue("$world", worldId);
        command.Parameters.AddWithValue("$uid", uid);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? ReadScore(reader) : null;
    }

    public void SaveScore(ScoreRow row)
    {
        // The new score replaces the old one even when it is lower, so any "keep the best" rule
        // belongs to the caller. On an update public_id stays as first inserted, and the nickname
        // is not written because it lives in its own table.
        SqliteCommand command = _store.Command(
            """
            INSERT INTO scores (season, world, uid, public_id, score, timestamp, character_id, character_level)
            VALUES ($season, $world, $uid, $public, $score, $at, $character, $level)
            ON CONFLICT(season, world, uid) DO UPDATE SET score = excluded.score, timestamp = excluded.timestamp,
                character_id = excluded.character_id, character_level = excluded.character_level;
            """);
        command.Parameters.AddWithValue("$season", row.SeasonId);
        command.Parameters.AddWithValue("$world", row.WorldId);
        command.Parameters.AddWithValue("$uid", row.Uid);
        command.Parameters.AddWithValue("$public", row.PublicId);
        command.Parameters.AddWithValue("$score", row.Score);
        command.Parameters.AddWithValue("$at", row.Timestamp);
        command.Parameters.AddWithValue("$character", row.CharacterId);
        command.Parameters.AddWithValue("$level", row.CharacterLevel);
        command.ExecuteNonQuery();
    }

    public List<ScoreRow> TopScores(int seasonId, string worldId, int count)
    {
        // Higher scores come first, then the earlier timestamp, then the smaller public_id.
        // CountBetter repeats this order, so change both together or a player's rank will disagree
        // with the list.
        SqliteCommand command = _store.Command(ScoreSelect
            + " WHERE s.season = $season AND s.world = $world ORDER BY s.score DESC, s.timestamp, s.public_id LIMIT $count;");
        command.Parameters.AddWithValue("$season", seasonId);
        command.Parameters.AddWithValue("$world", worldId);
        // SQLite reads a negative LIMIT as no limit, so a negative count is raised to 0 and yields
        // an empty list.
        command.Parameters.AddWithValue("$count", Math.Max(0, count));
        var rows = new List<ScoreRow>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
            rows.Add(ReadScore(reader));
        return rows;
    }

    public int CountBetter(ScoreRow row)
    {
        // Counts the rows strictly ahead, which makes the result a zero-based rank. With 900 at
        // time 10, 900 at time 20 and 800 at time 5, the second row gets 1 and the third gets 2. A
        // stored row doesn't count itself, since no comparison is true of equal values.
        SqliteCommand command = _store.Command(
            """
            SELECT COUNT(*) FROM scores WHERE season = $season AND world = $world AND (score > $score
                OR (score = $score AND (timestamp < $at OR (timestamp = $at AND public_id < $public))));
            """);
        command.Parameters.AddWithValue("$season", row.SeasonId);
        command.Parameters.AddWithValue("$world", row.WorldId);
        command.Parameters.AddWithValue("$score", row.Score);
        command.Parameters.AddWithValue("$at", row.Timestamp);
        command.Parameters.AddWithValue("$public", row.PublicId);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The left join keeps scores of players without a nickname. The column order is what ReadScore
    /// relies on, and callers append their WHERE with a leading space.
    /// </summary>
    private const string ScoreSelect =
        "SELECT s.season, s.world, s.uid, s.public_id, s.score, s.timestamp, s.character_id, s.character_level, n.nickname "
        + "FROM scores s LEFT JOIN nicknames n ON n.uid = s.uid";

    /// <summary>
    /// Columns are read by position, so this must change in step with ScoreSelect. Column 8 is NULL
    /// when the join found no nickname, and becomes empty text.
    /// </summary>
    private static ScoreRow ReadScore(SqliteDataReader reader) => new(
        reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4),
        reader.GetInt64(5), reader.GetInt32(6), reader.GetInt32(7), reader.IsDBNull(8) ? "" : reader.GetString(8));

    /// <summary>
    /// The statement passed in must select the data column alone and name its parameter $key. No
    /// row means the result is not a byte array, which gives null.
    /// </summary>
    private StoredAccount? ReadAccount(string sql, string key)
    {
        SqliteCommand command = _store.Command(sql);
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is byte[] data ? StoredAccount.Parser.ParseFrom(data) : null;
    }
}
