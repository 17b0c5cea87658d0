using Npgsql;
using NpgsqlTypes;

namespace Ondravel.Backend.Storage;

/// <summary>
/// The statements of one PostgreSQL transaction; used only inside <see cref="PostgresGameStore.Run{T}"/>. Every
/// read of an account locks its row (the session's read locks the account first, then a login's write of the
/// session comes after the same lock), so two processes never interleave one account's read and write.
/// </summary>
internal sealed class PostgresStoreSession : IStoreSession
{
    private readonly NpgsqlConnection _connection;
    private readonly NpgsqlTransaction _transaction;

    public PostgresStoreSession(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        _connection = connection;
        _transaction = transaction;
    }

    public StoredAccount? FindAccountByDevice(string deviceId) =>
        ReadAccount("SELECT data FROM accounts WHERE device = $1 FOR UPDATE;", deviceId);

    public StoredAccount? FindAccount(string uid) =>
        ReadAccount("SELECT data FROM accounts WHERE uid = $1 FOR UPDATE;", uid);

    public void InsertAccount(StoredAccount account)
    {
        using NpgsqlCommand command = Command("INSERT INTO accounts (uid, device, data, updated_at) VALUES ($1, $2, $3, $4);",
            account.User.Uid, account.DeviceId, SqliteGameStore.ToBytes(account), account.CreatedAt);
        command.ExecuteNonQuery();
    }

    public void SaveAccount(StoredAccount account)
    {
        using NpgsqlCommand command = Command("UPDATE accounts SET data = $2, updated_at = $3 WHERE uid = $1;",
            account.User.Uid, SqliteGameStore.ToBytes(account), DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        if (command.ExecuteNonQuery() != 1)
            throw new InvalidOperationException("the account to save is not in the store");
    }

    public int? FindSession(string uid)
    {
        // The account's row is locked first, in the order every other request takes them; the session is read by a
        // second statement of the same round trip, so it sees a login that committed while the lock was awaited.
        using var batch = new NpgsqlBatch(_connection, _transaction);
        batch.BatchCommands.Add(BatchCommand("SELECT 1 FROM accounts WHERE uid = $1 FOR UPDATE;", uid));
        batch.BatchCommands.Add(BatchCommand("SELECT uxt FROM sessions WHERE uid = $1;", uid));
        using NpgsqlDataReader reader = batch.ExecuteReader();
        if (!reader.Read())
            return null;
        reader.NextResult();
        return reader.Read() ? reader.GetInt32(0) : null;
    }

    public void SetSession(string uid, int uxt, long issuedAt)
    {
        using NpgsqlCommand command = Command(
            "INSERT INTO sessions (uid, uxt, issued_at) VALUES ($1, $2, $3) ON CONFLICT (uid) DO UPDATE SET uxt = excluded.uxt, issued_at = excluded.issued_at;",
            uid, uxt, issuedAt);
        command.ExecuteNonQuery();
    }

    public StoredRun? FindRun(string runId)
    {
        using NpgsqlCommand command = Command("SELECT data FROM runs WHERE run_id = $1;", runId);
        return command.ExecuteScalar() is byte[] data ? StoredRun.Parser.ParseFrom(data) : null;
    }

    public void SaveRun(StoredRun run)
    {
        using NpgsqlCommand command = Command(
            "INSERT INTO runs (run_id, uid, data) VALUES ($1, $2, $3) ON CONFLICT (run_id) DO UPDATE SET data = excluded.data;",
            run.RunId, run.Uid, SqliteGameStore.ToBytes(run));
        command.ExecuteNonQuery();
    }

    public bool IsReceiptKnown(string transactionId)
    {
        using NpgsqlCommand command = Command("SELECT 1 FROM receipts WHERE transaction_id = $1;", transactionId);
        return command.ExecuteScalar() is not null;
    }

    public void AddReceipt(string transactionId, string uid, string productId, long takenAt)
    {
        using NpgsqlCommand command = Command(
            "INSERT INTO receipts (transaction_id, uid, product_id, taken_at) VALUES ($1, $2, $3, $4);",
            transactionId, uid, productId, takenAt);
        command.ExecuteNonQuery();
    }

    public string? FindNicknameOwner(string nickname)
    {
        using NpgsqlCommand command = Command("SELECT uid FROM nicknames WHERE lower(nickname) = lower($1);", nickname);
        return command.ExecuteScalar() as string;
    }

    public void SetNickname(string uid, string nickname)
    {
        using NpgsqlCommand command = Command(
            "INSERT INTO nicknames (nickname, uid) VALUES ($1, $2) ON CONFLICT (uid) DO UPDATE SET nickname = excluded.nickname;",
            nickname, uid);
        command.ExecuteNonQuery();
    }

    public ScoreRow? FindScore(int seasonId, string worldId, string uid)
    {
        using NpgsqlCommand command = Command(ScoreSelect + " WHERE s.season = $1 AND s.world = $2 AND s.uid = $3;", seasonId, worldId, uid);
        using NpgsqlDataReader reader = command.ExecuteReader();
        return reader.Read() ? ReadScore(reader) : null;
    }

    public void SaveScore(ScoreRow row)
    {
        using NpgsqlCommand command = Command(
            """
            INSERT INTO scores (season, world, uid, public_id, score, timestamp, character_id, character_level)
            VALUES ($1, $2, $3, $4, $5, $6, $7, $8)
            ON CONFLICT (season, world, uid) DO UPDATE SET score = excluded.score, timestamp = excluded.timestamp,
                character_id = excluded.character_id, character_level = excluded.character_level;
            """,
            row.SeasonId, row.WorldId, row.Uid, row.PublicId, row.Score, row.Timestamp, row.CharacterId, row.CharacterLevel);
        command.ExecuteNonQuery();
    }

    public List<ScoreRow> TopScores(int seasonId, string worldId, int count)
    {
        using NpgsqlCommand command = Command(ScoreSelect
            + " WHERE s.season = $1 AND s.world = $2 ORDER BY s.score DESC, s.timestamp, s.public_id LIMIT $3;",
            seasonId, worldId, Math.Max(0, count));
        var rows = new List<ScoreRow>();
        using NpgsqlDataReader reader = command.ExecuteReader();
        while (reader.Read())
            rows.Add(ReadScore(reader));
        return rows;
    }

    public int CountBetter(ScoreRow row)
    {
        using NpgsqlCommand command = Command(
            """
            SELECT COUNT(*) FROM scores WHERE season = $1 AND world = $2 AND (score > $3
                OR (score = $3 AND (timestamp < $4 OR (timestamp = $4 AND public_id < $5))));
            """,
            row.SeasonId, row.WorldId, row.Score, row.Timestamp, row.PublicId);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A statement with no parameters, in this transaction.</summary>
    public void Execute(string sql)
    {
        using var command = new NpgsqlCommand(sql, _connection, _transaction);
        command.ExecuteNonQuery();
    }

    private const string ScoreSelect =
        "SELECT s.season, s.world, s.uid, s.public_id, s.score, s.timestamp, s.character_id, s.character_level, n.nickname "
        + "FROM scores s LEFT JOIN nicknames n ON n.uid = s.uid";

    private static ScoreRow ReadScore(NpgsqlDataReader reader) => new(
        reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4),
        reader.GetInt64(5), reader.GetInt32(6), reader.GetInt32(7), reader.IsDBNull(8) ? "" : reader.GetString(8));

    // Values are always bound as positional parameters, never spliced into the text; the pool prepares the
    // statements used often.
    private NpgsqlCommand Command(string sql, params object[] values)
    {
        var command = new NpgsqlCommand(sql, _connection, _transaction);
        foreach (object value in values)
            command.Parameters.Add(Parameter(value));
        return command;
    }

    private static NpgsqlBatchCommand BatchCommand(string sql, params object[] values)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (object value in values)
            command.Parameters.Add(Parameter(value));
        return command;
    }

    private static NpgsqlParameter Parameter(object value) => value switch
    {
        string text => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = text },
        byte[] bytes => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bytea, Value = bytes },
        int number => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Integer, Value = number },
        long number => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint, Value = number },
        _ => throw new ArgumentException("no database type for " + value.GetType().Name),
    };

    private StoredAccount? ReadAccount(string sql, string key)
    {
        using NpgsqlCommand command = Command(sql, key);
        return command.ExecuteScalar() is byte[] data ? StoredAccount.Parser.ParseFrom(data) : null;
    }
}
