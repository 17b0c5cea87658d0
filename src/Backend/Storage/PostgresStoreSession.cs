using Npgsql;
using NpgsqlTypes;

namespace Ondravel.Backend.Storage;

/// <summary>
/// The statements of one PostgreSQL transaction; used only inside <see cref="PostgresGameStore.Run{T}"/>. Every
/// read of an account locks its row (the session's read locks the account first, then a login's write of the
/// session comes after the same lock), so two processes never interleave one account's read and write.
/// Round trips are few: the transaction begins with its first read, the session's read brings the account along,
/// and writes wait to go with the next read or with the commit, in one batch each.
/// </summary>
internal sealed class PostgresStoreSession : IStoreSession
{
    private readonly NpgsqlConnection _connection;
    private readonly bool _durable;
    private readonly TimeProvider _clock;
    private readonly List<(NpgsqlBatchCommand Command, bool OneRow)> _writes = [];
    private bool _begun;
    // The locked account read with its session, kept for the request's own read of it.
    private string? _heldUid;
    private byte[]? _heldAccount;
    // Its session as read under that lock (a refusal reads it again); a login's write of it replaces it.
    private int? _heldUxt;

    public PostgresStoreSession(NpgsqlConnection connection, bool durable, TimeProvider clock)
    {
        _clock = clock;
        _connection = connection;
        _durable = durable;
    }

    public StoredAccount? FindAccountByDevice(string deviceId)
    {
        byte[]? data = ReadBytes("SELECT data FROM accounts WHERE device = $1 FOR UPDATE;", deviceId);
        return data is null ? null : StoredAccount.Parser.ParseFrom(data);
    }

    public StoredAccount? FindAccountByGameService(string subject)
    {
        byte[]? data = ReadBytes("SELECT data FROM accounts WHERE subject = $1 FOR UPDATE;", subject);
        return data is null ? null : StoredAccount.Parser.ParseFrom(data);
    }

    public StoredAccount? FindAccount(string uid)
    {
        if (uid == _heldUid)
            return _heldAccount is null ? null : StoredAccount.Parser.ParseFrom(_heldAccount);
        byte[]? data = ReadBytes("SELECT data FROM accounts WHERE uid = $1 FOR UPDATE;", uid);
        return data is null ? null : StoredAccount.Parser.ParseFrom(data);
    }

    public void InsertAccount(StoredAccount account)
    {
        if ((account.DeviceId.Length == 0) == (account.GameServiceSubject.Length == 0))
            throw new ArgumentException("an account is either a device's guest or a game-service player", nameof(account));
        Write("INSERT INTO accounts (uid, device, subject, data, updated_at) VALUES ($1, $2, $3, $4, $5);", false,
            account.User.Uid, account.DeviceId.Length > 0 ? account.DeviceId : DBNull.Value,
            account.GameServiceSubject.Length > 0 ? account.GameServiceSubject : DBNull.Value, SqliteGameStore.ToBytes(account), account.CreatedAt);
        if (account.User.Uid == _heldUid)
            _heldUid = null;
    }

    public void SaveAccount(StoredAccount account)
    {
        byte[] data = SqliteGameStore.ToBytes(account);
        // A request that changed nothing (a board read, most refusals' re-reads) writes nothing: the row is held
        // under this transaction's lock, so what was read is still what is stored.
        if (account.User.Uid == _heldUid && _heldAccount is not null && data.AsSpan().SequenceEqual(_heldAccount))
            return;
        Write("UPDATE accounts SET data = $2, updated_at = $3 WHERE uid = $1;", true,
            account.User.Uid, data, _clock.GetUtcNow().ToUnixTimeSeconds());
        if (account.User.Uid == _heldUid)
            _heldAccount = data;
    }

    public int? FindSession(string uid)
    {
        // Once the account is locked nobody else can change its session, so a second look is the first one's.
        if (uid == _heldUid)
            return _heldAccount is null ? null : _heldUxt;
        // The account's row is locked first, in the order every other request takes them, and read along for the
        // request's use; the session is read by a second statement of the same round trip, so it sees a login
        // that committed while the lock was awaited.
        using NpgsqlBatch batch = Batch(
            Statement("SELECT data FROM accounts WHERE uid = $1 FOR UPDATE;", uid),
            Statement("SELECT uxt FROM sessions WHERE uid = $1;", uid));
        using NpgsqlDataReader reader = ReaderAtRows(batch);
        byte[]? account = reader.Read() ? reader.GetFieldValue<byte[]>(0) : null;
        reader.NextResult();
        int? uxt = reader.Read() ? reader.GetInt32(0) : null;
        reader.Close();
        Checked(batch);
        _heldUid = uid;
        _heldAccount = account;
        _heldUxt = uxt;
        return account is null ? null : uxt;
    }

    public void SetSession(string uid, int uxt, long issuedAt)
    {
        Write("INSERT INTO sessions (uid, uxt, issued_at) VALUES ($1, $2, $3) ON CONFLICT (uid) DO UPDATE SET uxt = excluded.uxt, issued_at = excluded.issued_at;",
            false, uid, uxt, issuedAt);
        if (uid == _heldUid)
            _heldUxt = uxt;
    }

    public StoredRun? FindRun(string runId)
    {
        byte[]? data = ReadBytes("SELECT data FROM runs WHERE run_id = $1;", runId);
        return data is null ? null : StoredRun.Parser.ParseFrom(data);
    }

    public void SaveRun(StoredRun run) =>
        Write("INSERT INTO runs (run_id, uid, data) VALUES ($1, $2, $3) ON CONFLICT (run_id) DO UPDATE SET data = excluded.data;",
            false, run.RunId, run.Uid, SqliteGameStore.ToBytes(run));

    public bool IsReceiptKnown(string transactionId) =>
        Scalar("SELECT 1 FROM receipts WHERE transaction_id = $1;", transactionId) is not null;

    public void AddReceipt(string transactionId, string uid, string productId, long takenAt) =>
        Write("INSERT INTO receipts (transaction_id, uid, product_id, taken_at) VALUES ($1, $2, $3, $4);", false,
            transactionId, uid, productId, takenAt);

    public string? FindNicknameOwner(string nickname) =>
        Scalar("SELECT uid FROM nicknames WHERE name_key = $1;", NicknameKeys.OfStored(nickname)) as string;

    public void SetNickname(string uid, string nickname) =>
        Write("INSERT INTO nicknames (nickname, name_key, uid) VALUES ($1, $2, $3) "
              + "ON CONFLICT (uid) DO UPDATE SET nickname = excluded.nickname, name_key = excluded.name_key;",
            false, nickname, NicknameKeys.OfStored(nickname), uid);

    public ScoreRow? FindScore(int seasonId, string worldId, string uid)
    {
        List<ScoreRow> rows = ReadScores(ScoreSelect + " WHERE s.season = $1 AND s.world = $2 AND s.uid = $3;", seasonId, worldId, uid);
        return rows.Count > 0 ? rows[0] : null;
    }

    public void SaveScore(ScoreRow row) =>
        Write(
            """
            INSERT INTO scores (season, world, uid, public_id, score, timestamp, character_id, character_level)
            VALUES ($1, $2, $3, $4, $5, $6, $7, $8)
            ON CONFLICT (season, world, uid) DO UPDATE SET score = excluded.score, timestamp = excluded.timestamp,
                character_id = excluded.character_id, character_level = excluded.character_level;
            """,
            false, row.SeasonId, row.WorldId, row.Uid, row.PublicId, row.Score, row.Timestamp, row.CharacterId, row.CharacterLevel);

    // The best rows of a world's season board, in board order.
    private const string TopScoresSql = ScoreSelect + " WHERE s.season = $1 AND s.world = $2 ORDER BY s.score DESC, s.timestamp, s.public_id LIMIT $3;";

    public List<ScoreRow> TopScores(int seasonId, string worldId, int count) =>
        ReadScores(TopScoresSql,
            seasonId, worldId, Math.Max(0, count));

    public int CountBetter(ScoreRow row) => Convert.ToInt32(Scalar(
        """
        SELECT COUNT(*) FROM scores WHERE season = $1 AND world = $2 AND (score > $3
            OR (score = $3 AND (timestamp < $4 OR (timestamp = $4 AND public_id < $5))));
        """,
        row.SeasonId, row.WorldId, row.Score, row.Timestamp, row.PublicId), System.Globalization.CultureInfo.InvariantCulture);

    // One round trip: the best rows, then the caller's row (or none) with the count of the rows before it.
    public BoardView ReadBoard(int seasonId, string worldId, string uid, int count, ScoreRow placeAs)
    {
        using NpgsqlBatch batch = Batch(
            Statement(TopScoresSql,
                seasonId, worldId, Math.Max(0, count)),
            Statement(
                """
                SELECT s.season, s.world, s.uid, s.public_id, s.score, s.timestamp, s.character_id, s.character_level, n.nickname,
                    (SELECT COUNT(*) FROM scores b WHERE b.season = $1 AND b.world = $2 AND (b.score > COALESCE(s.score, $4)
                        OR (b.score = COALESCE(s.score, $4) AND (b.timestamp < COALESCE(s.timestamp, $5)
                            OR (b.timestamp = COALESCE(s.timestamp, $5) AND b.public_id < COALESCE(s.public_id, $6))))))
                FROM (SELECT 1) AS caller
                LEFT JOIN scores s ON s.season = $1 AND s.world = $2 AND s.uid = $3
                LEFT JOIN nicknames n ON n.uid = s.uid;
                """,
                seasonId, worldId, uid, placeAs.Score, placeAs.Timestamp, placeAs.PublicId));
        List<ScoreRow> top;
        ScoreRow? own;
        int better;
        using (NpgsqlDataReader reader = ReaderAtRows(batch))
        {
            top = ScoreRows(reader);
            reader.NextResult();
            reader.Read();
            own = reader.IsDBNull(0) ? null : ScoreRowAt(reader);
            better = Convert.ToInt32(reader.GetInt64(9));
        }
        Checked(batch);
        return new BoardView(top, own, better);
    }

    /// <summary>Sends the writes still waiting and the commit, in one round trip; a failed write commits nothing.</summary>
    public void Commit()
    {
        if (!_begun && _writes.Count == 0)
            return;
        using NpgsqlBatch batch = Batch(new NpgsqlBatchCommand("COMMIT;"));
        batch.ExecuteNonQuery();
        Checked(batch);
    }

    /// <summary>Rolls back what was begun; the connection goes back to the pool clean.</summary>
    public void Abandon()
    {
        if (!_begun)
            return;
        try
        {
            using var rollback = new NpgsqlCommand("ROLLBACK;", _connection);
            rollback.ExecuteNonQuery();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
        {
            // A broken connection has no transaction left to roll back; the pool drops it.
        }
    }

    private const string ScoreSelect =
        "SELECT s.season, s.world, s.uid, s.public_id, s.score, s.timestamp, s.character_id, s.character_level, n.nickname "
        + "FROM scores s LEFT JOIN nicknames n ON n.uid = s.uid";

    private void Write(string sql, bool oneRow, params object[] values) => _writes.Add((Statement(sql, values), oneRow));

    // The writes waiting, then the given statements; the transaction's start goes before them all the first time.
    private NpgsqlBatch Batch(params NpgsqlBatchCommand[] statements)
    {
        var batch = new NpgsqlBatch(_connection);
        if (!_begun)
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL READ COMMITTED;"));
            if (_durable)
                batch.BatchCommands.Add(new NpgsqlBatchCommand("SET LOCAL synchronous_commit = on;"));
            _begun = true;
        }
        foreach ((NpgsqlBatchCommand command, _) in _writes)
            batch.BatchCommands.Add(command);
        foreach (NpgsqlBatchCommand statement in statements)
            batch.BatchCommands.Add(statement);
        return batch;
    }

    // Once a batch ran, the writes it carried are done; an update meant for one row must have found it.
    private void Checked(NpgsqlBatch batch)
    {
        foreach ((NpgsqlBatchCommand command, bool oneRow) in _writes)
        {
            if (oneRow && command.RecordsAffected != 1)
                throw new InvalidOperationException("the account to save is not in the store");
        }
        _writes.Clear();
        GC.KeepAlive(batch);
    }

    // One read, after the writes waiting: its rows' first column each.
    private object? Scalar(string sql, params object[] values)
    {
        using NpgsqlBatch batch = Batch(Statement(sql, values));
        using NpgsqlDataReader reader = ReaderAtRows(batch);
        object? value = reader.Read() ? reader.GetValue(0) : null;
        reader.Close();
        Checked(batch);
        return value is DBNull ? null : value;
    }

    private byte[]? ReadBytes(string sql, params object[] values) => Scalar(sql, values) as byte[];

    private List<ScoreRow> ReadScores(string sql, params object[] values)
    {
        using NpgsqlBatch batch = Batch(Statement(sql, values));
        List<ScoreRow> rows;
        using (NpgsqlDataReader reader = ReaderAtRows(batch))
            rows = ScoreRows(reader);
        Checked(batch);
        return rows;
    }

    private static List<ScoreRow> ScoreRows(NpgsqlDataReader reader)
    {
        var rows = new List<ScoreRow>();
        while (reader.Read())
            rows.Add(ScoreRowAt(reader));
        return rows;
    }

    private static ScoreRow ScoreRowAt(NpgsqlDataReader reader) =>
        new(reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4),
            reader.GetInt64(5), reader.GetInt32(6), reader.GetInt32(7), reader.IsDBNull(8) ? "" : reader.GetString(8));

    // The reader at the first statement that gives rows: the start and the writes before it give none.
    private static NpgsqlDataReader ReaderAtRows(NpgsqlBatch batch)
    {
        NpgsqlDataReader reader = batch.ExecuteReader();
        while (reader.FieldCount == 0 && reader.NextResult())
        {
        }
        return reader;
    }

    // Values are always bound as positional parameters, never spliced into the text; the pool prepares the
    // statements used often.
    private static NpgsqlBatchCommand Statement(string sql, params object[] values)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (object value in values)
        {
            command.Parameters.Add(value switch
            {
                string text => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = text },
                DBNull => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = DBNull.Value },
                byte[] bytes => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bytea, Value = bytes },
                int number => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Integer, Value = number },
                long number => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint, Value = number },
                _ => throw new ArgumentException("no database type for " + value.GetType().Name),
            });
        }
        return command;
    }
}
