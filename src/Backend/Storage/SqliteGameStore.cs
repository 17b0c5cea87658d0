using Google.Protobuf;
using Microsoft.Data.Sqlite;

namespace Ondravel.Backend.Storage;

/// <summary>
/// The store as one SQLite file: write-ahead log, synchronous NORMAL (FULL for a durable transaction), one
/// <c>BEGIN IMMEDIATE</c> transaction per request on one connection, so transactions run one at a time and an
/// answer leaves only after its commit. The schema moves forward by <c>user_version</c>; a file written by a
/// newer server is refused rather than read wrongly.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    public const string FileName = "ondravel.db";

    /// <summary>The schema version this build writes.</summary>
    public const int SchemaVersion = 2;

    // Each step takes the file from the version before it to its own number (index + 1).
    private static readonly string[] s_migrations =
    [
        """
        CREATE TABLE accounts (
            uid TEXT PRIMARY KEY,
            device TEXT NOT NULL UNIQUE,
            data BLOB NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE TABLE sessions (
            uid TEXT PRIMARY KEY REFERENCES accounts(uid),
            uxt INTEGER NOT NULL,
            issued_at INTEGER NOT NULL
        );
        CREATE TABLE runs (
            run_id TEXT PRIMARY KEY,
            uid TEXT NOT NULL REFERENCES accounts(uid),
            data BLOB NOT NULL
        );
        CREATE INDEX runs_by_account ON runs(uid);
        CREATE TABLE receipts (
            transaction_id TEXT NOT NULL UNIQUE,
            uid TEXT NOT NULL REFERENCES accounts(uid),
            product_id TEXT NOT NULL,
            taken_at INTEGER NOT NULL
        );
        CREATE TABLE nicknames (
            nickname TEXT NOT NULL UNIQUE COLLATE NOCASE,
            uid TEXT NOT NULL UNIQUE REFERENCES accounts(uid)
        );
        CREATE TABLE scores (
            season INTEGER NOT NULL,
            world TEXT NOT NULL,
            uid TEXT NOT NULL REFERENCES accounts(uid),
            public_id TEXT NOT NULL,
            score INTEGER NOT NULL,
            timestamp INTEGER NOT NULL,
            character_id INTEGER NOT NULL,
            character_level INTEGER NOT NULL,
            PRIMARY KEY (season, world, uid)
        );
        CREATE INDEX scores_by_rank ON scores(season, world, score DESC, timestamp);
        """,
        // Accounts of the game service, keyed by its player and kept apart from the guests' devices. SQLite cannot
        // loosen a column, so the table is rebuilt (foreign keys are off while migrating; the uids stay as they were).
        """
        CREATE TABLE accounts_next (
            uid TEXT PRIMARY KEY,
            device TEXT UNIQUE,
            subject TEXT UNIQUE,
            data BLOB NOT NULL,
            updated_at INTEGER NOT NULL,
            CHECK ((device IS NULL) <> (subject IS NULL))
        );
        INSERT INTO accounts_next (uid, device, subject, data, updated_at) SELECT uid, device, NULL, data, updated_at FROM accounts;
        DROP TABLE accounts;
        ALTER TABLE accounts_next RENAME TO accounts;
        """,
    ];

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteConnection _checkpointConnection;
    private readonly Timer _checkpointTimer;
    private readonly object _checkpointGate = new();
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private readonly SqliteStoreSession _session;
    private bool _disposed;

    private SqliteGameStore(SqliteConnection connection, SqliteConnection checkpointConnection, string path, TimeProvider clock)
    {
        Clock = clock;
        _connection = connection;
        _checkpointConnection = checkpointConnection;
        Path = path;
        _session = new SqliteStoreSession(this);
        _checkpointTimer = new Timer(_ => Checkpoint(), null, CheckpointPeriod, CheckpointPeriod);
    }

    /// <summary>
    /// How often the log is copied into the database file. This runs on a connection of its own, so its syncs
    /// never stall a request; requests only append to the log.
    /// </summary>
    public static readonly TimeSpan CheckpointPeriod = TimeSpan.FromMilliseconds(500);

    /// <summary>The clock that stamps saved accounts.</summary>
    public TimeProvider Clock { get; }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Opens (or makes) the store file in <paramref name="folder"/> and brings its schema up to date.</summary>
    public static SqliteGameStore Open(string folder, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        SqliteConnection? checkpoints = null;
        try
        {
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            Execute(connection, "PRAGMA busy_timeout=5000;");
            Execute(connection, "PRAGMA wal_autocheckpoint=0;");
            // A step may rebuild a table that others refer to, which SQLite allows only with the checks off.
            Execute(connection, "PRAGMA foreign_keys=OFF;");
            Migrate(connection);
            Execute(connection, "PRAGMA foreign_keys=ON;");
            checkpoints = new SqliteConnection(connection.ConnectionString);
            checkpoints.Open();
            Execute(checkpoints, "PRAGMA busy_timeout=5000;");
        }
        catch
        {
            checkpoints?.Dispose();
            connection.Dispose();
            throw;
        }
        return new SqliteGameStore(connection, checkpoints, path, clock ?? TimeProvider.System);
    }

    public T Run<T>(bool durable, Func<IStoreSession, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (durable)
                Command("PRAGMA synchronous=FULL;").ExecuteNonQuery();
            try
            {
                Command("BEGIN IMMEDIATE;").ExecuteNonQuery();
                T result;
                try
                {
                    result = work(_session);
                }
                catch
                {
                    Command("ROLLBACK;").ExecuteNonQuery();
                    throw;
                }
                Command("COMMIT;").ExecuteNonQuery();
                return result;
            }
            finally
            {
                if (durable)
                    Command("PRAGMA synchronous=NORMAL;").ExecuteNonQuery();
            }
        }
    }

    /// <summary>SQLite's own check of the file: "ok" when sound.</summary>
    public string CheckIntegrity()
    {
        lock (_gate)
        {
            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check;";
            return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
    }

    /// <summary>Copies what the log holds into the database file as far as readers allow (never blocking a writer).</summary>
    public void Checkpoint()
    {
        lock (_checkpointGate)
        {
            if (_disposed)
                return;
            try
            {
                Execute(_checkpointConnection, "PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (SqliteException e)
            {
                // A busy file is checkpointed next time; the log keeps every commit meanwhile.
                Engine.Logging.Log.Warning("store checkpoint postponed: " + e.Message);
            }
        }
    }

    public void Dispose()
    {
        _checkpointTimer.Dispose();
        lock (_checkpointGate)
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _checkpointConnection.Dispose();
            foreach (SqliteCommand command in _commands.Values)
                command.Dispose();
            _commands.Clear();
            _connection.Dispose();
        }
    }

    // A prepared command per statement, kept for the connection's life; parameters are always bound, never spliced.
    internal SqliteCommand Command(string sql)
    {
        if (!_commands.TryGetValue(sql, out SqliteCommand? command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            _commands[sql] = command;
        }
        command.Parameters.Clear();
        return command;
    }

    internal static byte[] ToBytes(IMessage message) => message.ToByteArray();

    /// <summary>The statements that bring a file of the version before to <paramref name="version"/>; tests build old files with them.</summary>
    internal static string MigrationTo(int version) => s_migrations[version - 1];

    private static void Migrate(SqliteConnection connection)
    {
        int version;
        using (SqliteCommand read = connection.CreateCommand())
        {
            read.CommandText = "PRAGMA user_version;";
            version = Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        if (version > SchemaVersion)
            throw new InvalidDataException(
                $"the store file has schema version {version}, newer than this server's {SchemaVersion}; it is left untouched");
        for (int step = version; step < s_migrations.Length; step++)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            using (SqliteCommand migrate = connection.CreateCommand())
            {
                migrate.Transaction = transaction;
                migrate.CommandText = s_migrations[step] + $"\nPRAGMA user_version={step + 1};";
                migrate.ExecuteNonQuery();
            }
            using (SqliteCommand check = connection.CreateCommand())
            {
                // The checks are off while migrating: a step that broke a reference is rolled back, not kept.
                check.Transaction = transaction;
                check.CommandText = "PRAGMA foreign_key_check;";
                using SqliteDataReader broken = check.ExecuteReader();
                if (broken.Read())
                    throw new InvalidDataException($"moving the store file to schema version {step + 1} broke a reference in {broken.GetString(0)}; it is left at version {step}");
            }
            transaction.Commit();
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
