using Google.Protobuf;
using Microsoft.Data.Sqlite;

namespace Ondravel.Backend.Storage;

/// <summary>
/// The store as one SQLite file: write-ahead log, synchronous NORMAL (FULL for a transaction holding a durable
/// request), one connection written by one thread. Requests that wait at the same time are grouped into one
/// <c>BEGIN IMMEDIATE</c> transaction, each inside a savepoint of its own, and every answer leaves only after the
/// group's commit. The schema moves forward by <c>user_version</c>; a file written by a
/// newer server is refused rather than read wrongly.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    public const string FileName = "ondravel.db";

    /// <summary>The schema version this build writes.</summary>
    public const int SchemaVersion = 4;

    // Each step takes the file from the version before it to its own number (index + 1).
    private static readonly Migration[] s_migrations =
    [
        new("""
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
        """),
        // Accounts of the game service, keyed by its player and kept apart from the guests' devices. SQLite cannot
        // loosen a column, so the table is rebuilt (foreign keys are off while migrating; the uids stay as they were).
        new("""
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
        """),
        // Names unique by their folded key (NicknameKeys), not by ASCII case: the table is rebuilt with the key of
        // every name taken so far.
        new("""
            CREATE TABLE nicknames_next (
                nickname TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                uid TEXT NOT NULL UNIQUE REFERENCES accounts(uid)
            );
            """,
            KeyExistingNames,
            """
            DROP TABLE nicknames;
            ALTER TABLE nicknames_next RENAME TO nicknames;
            """),
        // Names unique by their look-alike skeleton: every name taken so far gets its new key; where two now share
        // one, the older account keeps the name and the newer is left without (see NicknameKeys.ForExisting).
        new("", RekeyNames),
    ];

    // The most requests one transaction takes: a group stays short, and what comes meanwhile goes in the next.
    private const int MaxGroup = 32;

    /// <summary>The size the log file is cut back to whenever it starts over from its beginning.</summary>
    public const long LogSizeLimit = 4L << 20;

    // A log past this is emptied after the group that took it there, even while requests wait: a writer that is
    // never idle still keeps its log bounded.
    private const long LogHighWater = 16L << 20;

    // While requests keep coming, the idle writer empties the log at most this often, so the checkpoint's syncs
    // do not come between every two groups.
    private static readonly TimeSpan s_truncateInterval = TimeSpan.FromMilliseconds(250);

    private readonly object _gate = new();
    private readonly object _queueGate = new();
    private readonly Queue<StoreRequest> _queue = new();
    private readonly Thread _writer;
    private readonly SqliteConnection _connection;
    private readonly SqliteConnection _checkpointConnection;
    private readonly Timer _checkpointTimer;
    private readonly object _checkpointGate = new();
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private readonly SqliteStoreSession _session;
    private readonly string _logPath;
    private bool _disposed;
    // Whether the log may hold frames since the writer last emptied it; a file just opened may hold an old log.
    private bool _logWritten = true;
    private long _lastTruncateMs = long.MinValue / 2;
    // Whether the last truncating checkpoint was held back (a reader on an old snapshot, a checkpoint under way).
    private bool _truncateHeldBack;

    private SqliteGameStore(SqliteConnection connection, SqliteConnection checkpointConnection, string path, TimeProvider clock)
    {
        Clock = clock;
        _connection = connection;
        _checkpointConnection = checkpointConnection;
        Path = path;
        _logPath = path + "-wal";
        _session = new SqliteStoreSession(this);
        _checkpointTimer = new Timer(_ => Checkpoint(), null, CheckpointPeriod, CheckpointPeriod);
        _writer = new Thread(Write) { IsBackground = true, Name = "Store writer" };
        _writer.Start();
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
            // A log that starts over is cut back to this size rather than kept at the largest it ever grew to.
            Execute(connection, $"PRAGMA journal_size_limit={LogSizeLimit};");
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

    /// <summary>
    /// Callers may wait side by side: the writer runs everything queued in one transaction, so a burst costs one
    /// commit rather than one each.
    /// </summary>
    public int ParallelTransactions => MaxGroup;

    public T Run<T>(bool durable, Func<IStoreSession, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (Thread.CurrentThread == _writer)
            throw new InvalidOperationException("a store request cannot wait for the store from inside its own transaction");
        var request = new StoreRequest<T>(durable, work);
        lock (_queueGate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _queue.Enqueue(request);
            Monitor.Pulse(_queueGate);
        }
        return request.Await();
    }

    // The writer thread: takes what is queued, runs it as one group, answers each only after the group's commit.
    // When nothing is queued it empties the log (a truncating checkpoint, which only the one writer can finish
    // while requests keep coming), so the log holds at most a moment's writes.
    private void Write()
    {
        var group = new List<StoreRequest>(MaxGroup);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            lock (_queueGate)
            {
                while (_queue.Count == 0 && !_disposed)
                {
                    if (_logWritten)
                    {
                        long wait = _lastTruncateMs + (long)s_truncateInterval.TotalMilliseconds - clock.ElapsedMilliseconds;
                        if (wait <= 0)
                            break;
                        Monitor.Wait(_queueGate, (int)wait);
                    }
                    else
                    {
                        Monitor.Wait(_queueGate);
                    }
                }
                if (_queue.Count == 0 && _disposed)
                    return;
                while (_queue.Count > 0 && group.Count < MaxGroup)
                    group.Add(_queue.Dequeue());
            }
            if (group.Count == 0)
            {
                TruncateLog(clock);
                continue;
            }
            lock (_gate)
                RunGroup(group);
            group.Clear();
            _logWritten = true;
            // Past the high water mark; after an attempt that was held back, no more often than the idle turns: while an
            // outside reader holds an old snapshot, every attempt fails, and one after every group would spend the
            // writer's time on them. A burst with no reader is cut back after the group that crossed the mark.
            if ((!_truncateHeldBack || clock.ElapsedMilliseconds - _lastTruncateMs >= (long)s_truncateInterval.TotalMilliseconds)
                && LogBytes() > LogHighWater)
                TruncateLog(clock);
        }
    }

    private long LogBytes()
    {
        try
        {
            var log = new FileInfo(_logPath);
            return log.Exists ? log.Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    // Copies the whole log into the database file and cuts the log to nothing. It never waits: a reader still on
    // an old snapshot (an outside shell, a backup) keeps the log from starting over, and the attempt simply ends
    // (the log then grows by what is written meanwhile, which nothing could checkpoint past that reader) and is made
    // again a turn later; a passive checkpoint under way on the other connection likewise puts it off.
    private void TruncateLog(System.Diagnostics.Stopwatch clock)
    {
        _lastTruncateMs = clock.ElapsedMilliseconds;
        _truncateHeldBack = true;
        if (!Monitor.TryEnter(_checkpointGate))
            return;
        try
        {
            lock (_gate)
            {
                try
                {
                    Command("PRAGMA busy_timeout=0;").ExecuteNonQuery();
                    using SqliteDataReader result = Command("PRAGMA wal_checkpoint(TRUNCATE);").ExecuteReader();
                    // One row: busy, frames in the log, frames copied; busy means a reader held it back.
                    _logWritten = result.Read() && result.GetInt64(0) != 0;
                    _truncateHeldBack = _logWritten;
                }
                catch (SqliteException e)
                {
                    Engine.Logging.Log.Warning("store log not emptied: " + e.Message);
                }
                finally
                {
                    Command("PRAGMA busy_timeout=5000;").ExecuteNonQuery();
                }
            }
        }
        finally
        {
            Monitor.Exit(_checkpointGate);
        }
    }

    // One transaction for the group, each request inside a savepoint of its own, so a request that throws (a
    // refusal, a fault) rolls back only its own changes. A group with a purchase in it commits with a full sync.
    private void RunGroup(List<StoreRequest> group)
    {
        bool durable = group.Exists(r => r.Durable);
        int ran = 0;
        try
        {
            if (durable)
                Command("PRAGMA synchronous=FULL;").ExecuteNonQuery();
            Command("BEGIN IMMEDIATE;").ExecuteNonQuery();
            for (; ran < group.Count; ran++)
            {
                Command("SAVEPOINT request;").ExecuteNonQuery();
                if (group[ran].Execute(_session))
                {
                    Command("RELEASE request;").ExecuteNonQuery();
                }
                else
                {
                    Command("ROLLBACK TO request;").ExecuteNonQuery();
                    Command("RELEASE request;").ExecuteNonQuery();
                }
            }
            Command("COMMIT;").ExecuteNonQuery();
            foreach (StoreRequest request in group)
                request.Answer();
        }
        catch (Exception e)
        {
            // Nothing of the group was committed: every request fails, the ones not run yet as well.
            if (SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0)
                TryRollBack();
            foreach (StoreRequest request in group)
                request.Fail(e);
        }
        finally
        {
            if (durable)
                TrySetSynchronousNormal();
        }
    }
    private void TryRollBack()
    {
        try
        {
            Command("ROLLBACK;").ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Engine.Logging.Log.Warning("store rollback failed: " + e.Message);
        }
    }

    private void TrySetSynchronousNormal()
    {
        try
        {
            Command("PRAGMA synchronous=NORMAL;").ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Engine.Logging.Log.Warning("store could not go back to normal syncs: " + e.Message);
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

    /// <summary>Finishes the requests already queued, then closes the file.</summary>
    public void Dispose()
    {
        _checkpointTimer.Dispose();
        lock (_queueGate)
        {
            if (_disposed)
                return;
            _disposed = true;
            Monitor.PulseAll(_queueGate);
        }
        if (Thread.CurrentThread != _writer)
            _writer.Join();
        lock (_checkpointGate)
        lock (_gate)
        {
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
    internal static string MigrationTo(int version) => s_migrations[version - 1].Fill is null
        ? s_migrations[version - 1].Sql + s_migrations[version - 1].After
        : throw new InvalidOperationException("the step to version " + version + " is not statements alone");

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
            Migration migration = s_migrations[step];
            using (SqliteCommand migrate = connection.CreateCommand())
            {
                migrate.Transaction = transaction;
                migrate.CommandText = migration.Sql;
                migrate.ExecuteNonQuery();
                migration.Fill?.Invoke(connection, transaction);
                migrate.CommandText = migration.After + $"\nPRAGMA user_version={step + 1};";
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

    // The names taken before the key, keyed; where two fold alike, both keep their names (the next step settles them).
    private static void KeyExistingNames(SqliteConnection connection, SqliteTransaction transaction)
    {
        var rows = new List<(string Uid, string Nickname)>();
        using (SqliteCommand read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT uid, nickname FROM nicknames;";
            using SqliteDataReader reader = read.ExecuteReader();
            while (reader.Read())
                rows.Add((reader.GetString(0), reader.GetString(1)));
        }
        using SqliteCommand insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO nicknames_next (nickname, name_key, uid) VALUES ($name, $key, $uid);";
        SqliteParameter name = insert.Parameters.Add("$name", SqliteType.Text);
        SqliteParameter key = insert.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter uid = insert.Parameters.Add("$uid", SqliteType.Text);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string rowUid, string nickname) in rows.OrderBy(r => r.Uid, StringComparer.Ordinal))
        {
            string rowKey = NicknameKeys.Of(nickname) ?? nickname;
            if (!taken.Add(rowKey))
                rowKey = rowKey + "\u0001" + rowUid;
            (name.Value, key.Value, uid.Value) = (nickname, rowKey, rowUid);
            insert.ExecuteNonQuery();
        }
    }

    // Every name gets the key of today's NicknameKeys; a name whose key an older account holds is taken from its
    // account, on the board (its row goes) and in the account's data (it is asked for a new one at its next login).
    private static void RekeyNames(SqliteConnection connection, SqliteTransaction transaction)
    {
        var rows = new List<(string Uid, string Nickname, long CreatedAt)>();
        var data = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using (SqliteCommand read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT n.uid, n.nickname, a.data FROM nicknames n JOIN accounts a ON a.uid = n.uid;";
            using SqliteDataReader reader = read.ExecuteReader();
            while (reader.Read())
            {
                byte[] blob = (byte[])reader.GetValue(2);
                data[reader.GetString(0)] = blob;
                rows.Add((reader.GetString(0), reader.GetString(1), NicknameKeys.NameInAccount(blob).CreatedAt));
            }
        }
        using (SqliteCommand clear = connection.CreateCommand())
        {
            // Emptied and filled again, so no key is ever held by two rows on the way.
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM nicknames;";
            clear.ExecuteNonQuery();
        }
        using SqliteCommand insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO nicknames (nickname, name_key, uid) VALUES ($name, $key, $uid);";
        SqliteParameter name = insert.Parameters.Add("$name", SqliteType.Text);
        SqliteParameter key = insert.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter uid = insert.Parameters.Add("$uid", SqliteType.Text);
        using SqliteCommand unname = connection.CreateCommand();
        unname.Transaction = transaction;
        unname.CommandText = "UPDATE accounts SET data = $data WHERE uid = $uid;";
        SqliteParameter blobValue = unname.Parameters.Add("$data", SqliteType.Blob);
        SqliteParameter unnamedUid = unname.Parameters.Add("$uid", SqliteType.Text);
        foreach (NicknameKeys.KeyedName row in NicknameKeys.ForExisting(rows))
        {
            if (row.Key is not null)
            {
                (name.Value, key.Value, uid.Value) = (row.Nickname, row.Key, row.Uid);
                insert.ExecuteNonQuery();
            }
            else if (NicknameKeys.WithoutName(data[row.Uid]) is { } cleared)
            {
                (blobValue.Value, unnamedUid.Value) = (cleared, row.Uid);
                unname.ExecuteNonQuery();
            }
        }
    }

    // One step of the schema: statements, rows rewritten by code where statements cannot (none for most), statements after.
    private sealed record Migration(string Sql, Action<SqliteConnection, SqliteTransaction>? Fill = null, string After = "");

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
