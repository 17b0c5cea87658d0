using Npgsql;
using Ondravel.Engine.Logging;
using Ondravel.Services.Functions;

namespace Ondravel.Backend.Storage;

/// <summary>
/// The store as one PostgreSQL database, shared by any number of server processes. Each request is one
/// READ COMMITTED transaction on a pooled connection; reading an account locks its row until the commit, so one
/// account's requests run in turn across processes while other accounts go on side by side. What must be unique
/// (a device, a receipt, a name) is a constraint, so a race between processes ends in a constraint error, and the
/// request is run again to see the winner's row. A serialization failure, a deadlock or such a race is retried a
/// few times; past that the request is a transport error with nothing written.
/// Commits of ordinary requests do not wait for the disk (a server process that dies loses nothing it answered;
/// only the database machine's crash could drop the last moment's writes); a durable request's commit waits.
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    /// <summary>The schema version this build writes; the same steps as the SQLite file's.</summary>
    public const int SchemaVersion = 4;

    /// <summary>
    /// Requests of one process at the database at once: enough to keep its cores busy while others wait on round
    /// trips, few enough that the connections of several processes stay well inside the server's limit.
    /// </summary>
    public const int Workers = 16;

    /// <summary>How many times one request is tried before it is answered as unavailable.</summary>
    public const int MaxAttempts = 5;

    // Held while the schema is brought up to date, so two servers starting at once migrate one after the other.
    private const long MigrationLockKey = 0x4f6e647261_7601;

    // Each step takes the database from the version before it to its own number (index + 1). Text is compared
    // byte by byte (COLLATE "C"); names are unique by their folded key (NicknameKeys), as in the SQLite file.
    private static readonly Migration[] s_migrations =
    [
        new("""
        CREATE TABLE accounts (
            uid TEXT COLLATE "C" PRIMARY KEY,
            device TEXT COLLATE "C" NOT NULL UNIQUE,
            data BYTEA NOT NULL,
            updated_at BIGINT NOT NULL
        );
        CREATE TABLE sessions (
            uid TEXT COLLATE "C" PRIMARY KEY REFERENCES accounts(uid),
            uxt INTEGER NOT NULL,
            issued_at BIGINT NOT NULL
        );
        CREATE TABLE runs (
            run_id TEXT COLLATE "C" PRIMARY KEY,
            uid TEXT COLLATE "C" NOT NULL REFERENCES accounts(uid),
            data BYTEA NOT NULL
        );
        CREATE INDEX runs_by_account ON runs(uid);
        CREATE TABLE receipts (
            transaction_id TEXT COLLATE "C" NOT NULL UNIQUE,
            uid TEXT COLLATE "C" NOT NULL REFERENCES accounts(uid),
            product_id TEXT COLLATE "C" NOT NULL,
            taken_at BIGINT NOT NULL
        );
        CREATE TABLE nicknames (
            nickname TEXT COLLATE "C" NOT NULL,
            uid TEXT COLLATE "C" NOT NULL UNIQUE REFERENCES accounts(uid)
        );
        CREATE UNIQUE INDEX nicknames_ignoring_case ON nicknames(lower(nickname));
        CREATE TABLE scores (
            season INTEGER NOT NULL,
            world TEXT COLLATE "C" NOT NULL,
            uid TEXT COLLATE "C" NOT NULL REFERENCES accounts(uid),
            public_id TEXT COLLATE "C" NOT NULL,
            score INTEGER NOT NULL,
            timestamp BIGINT NOT NULL,
            character_id INTEGER NOT NULL,
            character_level INTEGER NOT NULL,
            PRIMARY KEY (season, world, uid)
        );
        CREATE INDEX scores_by_rank ON scores(season, world, score DESC, timestamp);
        """),
        // Accounts of the game service, keyed by its player and kept apart from the guests' devices.
        new("""
        ALTER TABLE accounts ALTER COLUMN device DROP NOT NULL;
        ALTER TABLE accounts ADD COLUMN subject TEXT COLLATE "C" UNIQUE;
        ALTER TABLE accounts ADD CONSTRAINT accounts_guest_or_player CHECK ((device IS NULL) <> (subject IS NULL));
        """),
        // Names unique by their folded key rather than lower(), which folds ASCII only under "C": every name taken
        // so far gets its key.
        new("""
            ALTER TABLE nicknames ADD COLUMN name_key TEXT COLLATE "C";
            """,
            KeyExistingNames,
            """
            ALTER TABLE nicknames ALTER COLUMN name_key SET NOT NULL;
            DROP INDEX nicknames_ignoring_case;
            CREATE UNIQUE INDEX nicknames_by_key ON nicknames(name_key);
            """),
        // Names unique by their look-alike skeleton: every name taken so far gets its new key; where two now share
        // one, the older account keeps the name and the newer is left without (see NicknameKeys.ForExisting).
        new("SELECT 1;", RekeyNames),
    ];

    private readonly NpgsqlDataSource _dataSource;
    // A request waits here for a connection of the pool, never inside the pool, whose waits need a free thread to
    // end: under load every thread would be waiting and none would be left to wake them.
    private readonly SemaphoreSlim _connections;
    private readonly Func<int, TimeSpan> _backoff;
    private int _disposed;

    private PostgresGameStore(NpgsqlDataSource dataSource, int connections, string description, TimeProvider clock, Func<int, TimeSpan>? backoff)
    {
        Clock = clock;
        _dataSource = dataSource;
        _connections = new SemaphoreSlim(connections, connections);
        Description = description;
        _backoff = backoff ?? DefaultBackoff;
    }

    public int ParallelTransactions => Workers;

    /// <summary>The server's clock, which stamps saved accounts.</summary>
    public TimeProvider Clock { get; }

    /// <summary>Where the store is, without user name or password: fit for a log line.</summary>
    public string Description { get; }

    /// <summary>
    /// Opens the database named by <paramref name="connection"/> (a connection string or a postgres:// URL) and
    /// brings its schema up to date; a schema newer than this build's is refused and left untouched.
    /// </summary>
    public static PostgresGameStore Open(string connection, TimeProvider? clock = null, Func<int, TimeSpan>? backoff = null)
    {
        NpgsqlConnectionStringBuilder settings = PostgresConnectionText.Parse(connection);
        // Ordinary commits return before the disk write; a durable request turns it back on for its own commit. A
        // request waits at most a moment for an account another holds, and a transaction left idle by a stalled
        // process is ended by the database, so one stuck process cannot hold its accounts for good. (Options given
        // in the connection come after these and win.)
        settings.Options = ("-c synchronous_commit=off -c lock_timeout=2s -c idle_in_transaction_session_timeout=15s " + settings.Options).Trim();
        if (settings.MaxAutoPrepare == 0)
            settings.MaxAutoPrepare = 64;
        // A connection back in the pool holds nothing a later request could see: every request ends its transaction
        // (COMMIT or ROLLBACK) and sets only transaction-local options, so the reset the pool would otherwise send
        // on each return (seven statements of the database's time a request) is left out.
        settings.NoResetOnClose = true;
        NpgsqlDataSource dataSource = NpgsqlDataSource.Create(settings);
        try
        {
            Migrate(dataSource);
        }
        catch
        {
            dataSource.Dispose();
            throw;
        }
        return new PostgresGameStore(dataSource, settings.MaxPoolSize, PostgresConnectionText.Describe(settings), clock ?? TimeProvider.System, backoff);
    }

    /// <summary>The statements that bring a database of the version before to <paramref name="version"/>; tests build old ones with them.</summary>
    internal static string MigrationTo(int version) => s_migrations[version - 1].Fill is null
        ? s_migrations[version - 1].Sql + s_migrations[version - 1].After
        : throw new InvalidOperationException("the step to version " + version + " is not statements alone");

    /// <summary>The schema version the database holds (0 when empty).</summary>
    public int StoredSchemaVersion()
    {
        using NpgsqlConnection connection = _dataSource.OpenConnection();
        return ReadVersion(connection, null);
    }

    public T Run<T>(bool durable, Func<IStoreSession, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        for (int attempt = 1; ; attempt++)
        {
            PostgresException conflict;
            _connections.Wait();
            try
            {
                return RunOnce(durable, work);
            }
            catch (PostgresException e) when (IsRace(e))
            {
                conflict = e;
            }
            catch (NpgsqlException e) when (IsUnreachable(e))
            {
                Log.Warning("the database cannot be reached: " + e.Message);
                throw new FunctionsException(FunctionsErrorCode.Unavailable, "the game's database cannot be reached; try again in a few seconds", e);
            }
            finally
            {
                _connections.Release();
            }
            if (attempt >= MaxAttempts)
            {
                Log.Warning($"a request met {MaxAttempts} conflicts in the database in a row ({conflict.SqlState}) and was not done");
                throw new FunctionsException(FunctionsErrorCode.Unavailable, "the server is busy; nothing was changed, try again");
            }
            Thread.Sleep(_backoff(attempt));
        }
    }

    /// <summary>Errors that mean another transaction got there first (or held on too long): the same request run again sees its result.</summary>
    public static bool IsRace(PostgresException e) => e.SqlState is PostgresErrorCodes.SerializationFailure
        or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.LockNotAvailable;

    /// <summary>
    /// Errors that mean the database is not there to ask: no connection could be made or it broke (network, server
    /// shut down or starting), rather than a statement the database refused.
    /// </summary>
    public static bool IsUnreachable(NpgsqlException e) => e is PostgresException p
        ? p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState is PostgresErrorCodes.AdminShutdown
            or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.TooManyConnections
        : e.InnerException is System.Net.Sockets.SocketException or IOException or TimeoutException || e.IsTransient;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
        {
            _dataSource.Dispose();
            _connections.Dispose();
        }
    }

    private T RunOnce<T>(bool durable, Func<IStoreSession, T> work)
    {
        using NpgsqlConnection connection = _dataSource.OpenConnection();
        var session = new PostgresStoreSession(connection, durable, Clock);
        try
        {
            T result = work(session);
            session.Commit();
            return result;
        }
        catch
        {
            session.Abandon();
            throw;
        }
    }

    // A short wait that grows and is spread, so two processes that collided do not collide again in step.
    private static TimeSpan DefaultBackoff(int attempt) =>
        TimeSpan.FromMilliseconds(Random.Shared.Next(1, 1 + 4 * attempt));

    private static void Migrate(NpgsqlDataSource dataSource)
    {
        using NpgsqlConnection connection = dataSource.OpenConnection();
        using NpgsqlTransaction transaction = connection.BeginTransaction();
        // Servers starting together wait their turn here however long it takes; requests' waits are what is bounded.
        Execute(connection, transaction, "SET LOCAL lock_timeout = 0;");
        Execute(connection, transaction, $"SELECT pg_advisory_xact_lock({MigrationLockKey});");
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        int version = ReadVersion(connection, transaction);
        if (version > SchemaVersion)
            throw new InvalidDataException(
                $"the database has schema version {version}, newer than this server's {SchemaVersion}; it is left untouched");
        for (int step = version; step < s_migrations.Length; step++)
        {
            Migration migration = s_migrations[step];
            Execute(connection, transaction, migration.Sql);
            migration.Fill?.Invoke(connection, transaction);
            if (migration.After.Length > 0)
                Execute(connection, transaction, migration.After);
        }
        if (version < s_migrations.Length)
        {
            Execute(connection, transaction, "DELETE FROM schema_version;");
            Execute(connection, transaction, $"INSERT INTO schema_version (version) VALUES ({s_migrations.Length});");
        }
        transaction.Commit();
    }

    // The names taken before the key, keyed; where two fold alike, both keep their names (the next step settles them).
    private static void KeyExistingNames(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        var rows = new List<(string Uid, string Nickname)>();
        using (var read = new NpgsqlCommand("SELECT uid, nickname FROM nicknames;", connection, transaction))
        using (NpgsqlDataReader reader = read.ExecuteReader())
        {
            while (reader.Read())
                rows.Add((reader.GetString(0), reader.GetString(1)));
        }
        using var batch = new NpgsqlBatch(connection, transaction);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string uid, string nickname) in rows.OrderBy(r => r.Uid, StringComparer.Ordinal))
        {
            string key = NicknameKeys.Of(nickname) ?? nickname;
            if (!taken.Add(key))
                key = key + "\u0001" + uid;
            var update = new NpgsqlBatchCommand("UPDATE nicknames SET name_key = $1 WHERE uid = $2;");
            update.Parameters.Add(new NpgsqlParameter { Value = key });
            update.Parameters.Add(new NpgsqlParameter { Value = uid });
            batch.BatchCommands.Add(update);
        }
        if (batch.BatchCommands.Count > 0)
            batch.ExecuteNonQuery();
    }

    // Every name gets the key of today's NicknameKeys; a name whose key an older account holds is taken from its
    // account, on the board (its row goes) and in the account's data (it is asked for a new one at its next login).
    private static void RekeyNames(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        var rows = new List<(string Uid, string Nickname, long CreatedAt)>();
        var data = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using (var read = new NpgsqlCommand("SELECT n.uid, n.nickname, a.data FROM nicknames n JOIN accounts a ON a.uid = n.uid;", connection, transaction))
        using (NpgsqlDataReader reader = read.ExecuteReader())
        {
            while (reader.Read())
            {
                byte[] blob = (byte[])reader.GetValue(2);
                data[reader.GetString(0)] = blob;
                rows.Add((reader.GetString(0), reader.GetString(1), NicknameKeys.NameInAccount(blob).CreatedAt));
            }
        }
        using var batch = new NpgsqlBatch(connection, transaction);
        // Emptied and filled again, so no key is ever held by two rows on the way.
        batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM nicknames;"));
        foreach (NicknameKeys.KeyedName row in NicknameKeys.ForExisting(rows))
        {
            if (row.Key is not null)
            {
                var insert = new NpgsqlBatchCommand("INSERT INTO nicknames (nickname, name_key, uid) VALUES ($1, $2, $3);");
                insert.Parameters.Add(new NpgsqlParameter { Value = row.Nickname });
                insert.Parameters.Add(new NpgsqlParameter { Value = row.Key });
                insert.Parameters.Add(new NpgsqlParameter { Value = row.Uid });
                batch.BatchCommands.Add(insert);
            }
            else if (NicknameKeys.WithoutName(data[row.Uid]) is { } cleared)
            {
                var unname = new NpgsqlBatchCommand("UPDATE accounts SET data = $1 WHERE uid = $2;");
                unname.Parameters.Add(new NpgsqlParameter { Value = cleared });
                unname.Parameters.Add(new NpgsqlParameter { Value = row.Uid });
                batch.BatchCommands.Add(unname);
            }
        }
        batch.ExecuteNonQuery();
    }

    // One step of the schema: statements, rows rewritten by code where statements cannot (none for most), statements after.
    private sealed record Migration(string Sql, Action<NpgsqlConnection, NpgsqlTransaction>? Fill = null, string After = "");

    private static int ReadVersion(NpgsqlConnection connection, NpgsqlTransaction? transaction)
    {
        using var command = new NpgsqlCommand("SELECT to_regclass('schema_version') IS NOT NULL;", connection, transaction);
        if (command.ExecuteScalar() is not true)
            return 0;
        command.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version;";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }
}
