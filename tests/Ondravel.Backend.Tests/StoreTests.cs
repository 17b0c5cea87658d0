using GameData;
using Google.Protobuf;
using Microsoft.Data.Sqlite;
using Npgsql;
using Ondravel.Backend.Storage;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Services.Functions;

namespace Ondravel.Backend.Tests;

/// <summary>What every store must do alike, whichever database holds it; run once per store by the classes below.</summary>
public abstract class StoreTests : IDisposable
{
    private readonly List<IGameStore> _opened = [];

    /// <summary>Opens the test's store (the same one each time, as a restarted server would).</summary>
    protected abstract IGameStore OpenStore();

    /// <summary>Marks the store's schema as written by a newer server.</summary>
    protected abstract void MarkNewerSchema();

    protected IGameStore Open()
    {
        IGameStore store = OpenStore();
        _opened.Add(store);
        return store;
    }

    public virtual void Dispose()
    {
        foreach (IGameStore store in _opened)
            store.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static StoredAccount Account(string uid, string device) =>
        new() { User = new User { Uid = uid, Level = 1 }, DeviceId = device, PublicId = "p" + uid, CreatedAt = 1 };

    [StoreFact]
    public void ASchemaFromANewerServerIsRefusedAndLeftAsItWas()
    {
        IGameStore store = Open();
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            return 0;
        });
        store.Dispose();
        MarkNewerSchema();

        var refused = Assert.ThrowsAny<Exception>(() => Open());
        Assert.True(refused is InvalidDataException, "a newer schema was not refused as such: " + refused.GetType().Name);
        Assert.Contains("newer", refused.Message);
    }

    [StoreFact]
    public void AThrowInsideTheTransactionLeavesNothingWritten()
    {
        IGameStore store = Open();
        Assert.Throws<InvalidOperationException>(() => store.Run<int>(false, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            s.SetSession("u1", 5, 1);
            s.AddReceipt("tx-1", "u1", "CASH_1", 1);
            throw new InvalidOperationException("the rule failed");
        }));
        Assert.Null(store.Run(false, s => s.FindAccount("u1")));
        Assert.False(store.Run(false, s => s.IsReceiptKnown("tx-1")), "a rolled-back receipt stayed known");
    }

    [StoreFact]
    public void CommittedWritesSurviveAReopenWithTheirSessionAndReceipt()
    {
        IGameStore store = Open();
        store.Run(true, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            s.SetSession("u1", 5, 1);
            s.SetSession("u1", 6, 2);
            s.AddReceipt("tx-1", "u1", "CASH_1", 1);
            return 0;
        });
        store.Dispose();
        IGameStore again = Open();
        Assert.Equal("u1", again.Run(false, s => s.FindAccountByDevice("d1"))?.User.Uid);
        Assert.Equal(6, again.Run(false, s => s.FindSession("u1")));
        Assert.Null(again.Run(false, s => s.FindSession("nobody")));
        Assert.True(again.Run(false, s => s.IsReceiptKnown("tx-1")), "a committed receipt was forgotten");
    }

    [StoreFact]
    public void ASessionReadAgainInItsTransactionSeesTheLoginWrittenThere()
    {
        IGameStore store = Open();
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            s.SetSession("u1", 5, 1);
            return 0;
        });
        (int? First, int? Again, int? AfterLogin) seen = store.Run(false, s =>
        {
            int? first = s.FindSession("u1");
            int? again = s.FindSession("u1");
            s.SetSession("u1", 7, 2);
            return (first, again, s.FindSession("u1"));
        });
        Assert.Equal((5, 5, 7), (seen.First, seen.Again, seen.AfterLogin));
        Assert.Equal(7, store.Run(false, s => s.FindSession("u1")));
    }

    [StoreFact]
    public void GuestsAreFoundByDeviceAndGameServicePlayersBySubjectNeverTheOtherWay()
    {
        IGameStore store = Open();
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u1", "same"));
            var player = Account("u2", "");
            player.GameServiceSubject = "same";
            s.InsertAccount(player);
            return 0;
        });
        Assert.Equal("u1", store.Run(false, s => s.FindAccountByDevice("same"))?.User.Uid);
        Assert.Equal("u2", store.Run(false, s => s.FindAccountByGameService("same"))?.User.Uid);
        Assert.Null(store.Run(false, s => s.FindAccountByGameService("other")));
        Assert.Throws<ArgumentException>(() => store.Run(false, s =>
        {
            s.InsertAccount(Account("u3", ""));
            return 0;
        }));
    }

    // Pairs that read as one name: case past ASCII, an accent precomposed or written apart, full-width letters, the
    // sharp s, a Greek capital.
    public static TheoryData<string, string> LookAlikes => new()
    {
        { "élan", "Élan" },
        { "E\u0301lan", "\u00C9lan" },
        { "ｂｏｂ", "Ｂｏｂ" },
        { "STRASSE", "Straße" },
        { "σοφία", "Σοφία" },
        { "Wren", "wREN" },
        // Letters of another script drawn alike: Cyrillic а, х and Greek ο, capital Ι.
        { "Alice", "\u0410lice" },
        { "Bob", "B\u03BFb" },
        { "Mira", "Mir\u0430" },
        { "Ivy", "\u0399vy" },
        { "Pax", "Pa\u0445" },
        { "b0b", "BOB" },
    };

    // A name and the same name with characters that draw as nothing: the server refuses them before the store, and
    // the store's key does not count them either.
    public static TheoryData<string, string> InvisibleLookAlikes => new()
    {
        { "Kai", "Kai\u034F" },
        { "Kai", "Kai\uFE0F" },
        { "Kai", "K\u3164ai" },
        { "Kai", "\u115FKai" },
        { "Kai", "Ka\u200Bi" },
    };

    [StoreTheory]
    [MemberData(nameof(LookAlikes))]
    [MemberData(nameof(InvisibleLookAlikes))]
    public void ANameIsUniqueByItsFoldedKeySoItsLookAlikeIsTakenEvenPastTheCheck(string first, string second)
    {
        IGameStore store = Open();
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            s.InsertAccount(Account("u2", "d2"));
            s.SetNickname("u1", first);
            return 0;
        });
        Assert.Equal("u1", store.Run(false, s => s.FindNicknameOwner(second)));
        // The constraint itself holds, for a writer that skipped the look-up (or lost a race to the other).
        Assert.ThrowsAny<Exception>(() => store.Run(false, s =>
        {
            s.SetNickname("u2", second);
            return 0;
        }));
    }

    [StoreFact]
    public void ARenameFreesTheOldName()
    {
        IGameStore store = Open();
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            s.InsertAccount(Account("u2", "d2"));
            s.SetNickname("u1", "Wren");
            return 0;
        });
        store.Run(false, s =>
        {
            s.SetNickname("u1", "Robin");
            s.SetNickname("u2", "wren");
            return 0;
        });
        Assert.Equal("u2", store.Run(false, s => s.FindNicknameOwner("Wren")));
        Assert.Equal("u1", store.Run(false, s => s.FindNicknameOwner("ROBIN")));
    }

    /// <summary>Writes a store of the schema before names were keyed, holding these accounts (made at these times) and names.</summary>
    protected abstract void WriteSchemaTwoStore(IReadOnlyList<(string Uid, string Nickname, long CreatedAt)> named);

    /// <summary>An old account as the schema-two store held it: its name in its data as in the names table.</summary>
    protected static StoredAccount OldAccount(string uid, string nickname, long createdAt)
    {
        StoredAccount account = Account(uid, "d" + uid);
        account.User.Nickname = nickname;
        account.CreatedAt = createdAt;
        return account;
    }

    [StoreFact]
    public void OldNamesGetTheNewKeyAndOfTwoLookAlikesTheOlderAccountKeepsItsName()
    {
        // Pairs that fold or draw alike: "élan" (made first) and "Élan"; "Alice" and a Cyrillic "Аlice" (made
        // later); "Kai" and "Kai" with a grapheme joiner, made in the same second (the smaller uid is older).
        WriteSchemaTwoStore([
            ("u1", "Élan", 50), ("u2", "élan", 30), ("u3", "Alice", 10), ("u4", "\u0410lice", 20), ("u5", "Wren", 40),
            ("u6", "Kai", 60), ("u7", "Kai\u034F", 60),
        ]);
        IGameStore store = Open();
        Assert.Equal("u2", store.Run(false, s => s.FindNicknameOwner("ÉLAN")));
        Assert.Equal("u3", store.Run(false, s => s.FindNicknameOwner("\u0410lice")));
        Assert.Equal("u5", store.Run(false, s => s.FindNicknameOwner("wren")));
        Assert.Equal("u6", store.Run(false, s => s.FindNicknameOwner("kai")));
        string[] uids = ["u1", "u2", "u3", "u4", "u5", "u6", "u7"];
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u8", "d8"));
            foreach (string uid in uids)
                s.SaveScore(new ScoreRow(1, "1", uid, "p" + uid, 10, 10, 93, 1));
            return 0;
        });
        // The newer of each pair shows under the default name at once, and its account has no name to log in with,
        // so the game asks it for one.
        Assert.Equal(["", "élan", "Alice", "", "Wren", "Kai", ""],
            store.Run(false, s => s.TopScores(1, "1", 7)).OrderBy(r => r.Uid).Select(r => r.Nickname));
        Assert.Equal(["", "élan", "Alice", "", "Wren", "Kai", ""],
            uids.Select(uid => store.Run(false, s => s.FindAccount(uid))!.User.Nickname));
        Assert.ThrowsAny<Exception>(() => store.Run(false, s =>
        {
            s.SetNickname("u8", "E\u0301LAN");
            return 0;
        }));
        // The one that lost its name takes a name of its own.
        store.Run(false, s =>
        {
            s.SetNickname("u1", "Elan Vale");
            return 0;
        });
        Assert.Equal("u1", store.Run(false, s => s.FindNicknameOwner("elan vale")));
    }

    [StoreFact]
    public void AReceiptIsTakenOnceEvenByAnotherAccount()
    {
        IGameStore store = Open();
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            s.InsertAccount(Account("u2", "d2"));
            s.AddReceipt("tx-1", "u1", "CASH_1", 1);
            return 0;
        });
        Assert.ThrowsAny<Exception>(() => store.Run(false, s =>
        {
            s.AddReceipt("tx-1", "u2", "CASH_1", 2);
            return 0;
        }));
        Assert.ThrowsAny<Exception>(() => store.Run(false, s =>
        {
            s.InsertAccount(Account("u3", "d1"));
            return 0;
        }));
    }

    [StoreFact]
    public void TheBoardOrdersByScoreThenTimeThenPublicIdByteByByte()
    {
        IGameStore store = Open();
        store.Run(false, s =>
        {
            foreach (string uid in new[] { "a", "b", "c", "d" })
                s.InsertAccount(Account(uid, "device-" + uid));
            s.SetNickname("b", "Bee");
            s.SaveScore(new ScoreRow(1, "1", "a", "a", 50, 10, 93, 2));
            s.SaveScore(new ScoreRow(1, "1", "b", "B", 70, 20, 93, 2));
            s.SaveScore(new ScoreRow(1, "1", "c", "C", 70, 20, 93, 2));
            s.SaveScore(new ScoreRow(1, "1", "d", "Z", 70, 15, 93, 2));
            s.SaveScore(new ScoreRow(1, "2", "a", "a", 99, 1, 93, 2));
            s.SaveScore(new ScoreRow(1, "1", "a", "a", 60, 30, 93, 3));
            return 0;
        });
        List<ScoreRow> top = store.Run(false, s => s.TopScores(1, "1", 3));
        Assert.Equal(["Z", "B", "C"], top.Select(r => r.PublicId));
        Assert.Equal("Bee", top[1].Nickname);
        Assert.Equal("", top[0].Nickname);
        ScoreRow own = store.Run(false, s => s.FindScore(1, "1", "a"))!;
        Assert.Equal((60, 3), (own.Score, own.CharacterLevel));
        Assert.Equal(3, store.Run(false, s => s.CountBetter(own)));
        Assert.Equal(2, store.Run(false, s => s.CountBetter(top[2])));
    }

    [StoreFact]
    public async Task RequestsArrivingTogetherKeepTheirOwnOutcomeWhenOneOfThemFails()
    {
        IGameStore store = Open();
        const int Callers = 24;
        using var start = new Barrier(Callers);
        // Every third caller writes, then fails; the others' writes and answers must not go with it.
        Task<string>[] calls = Enumerable.Range(0, Callers).Select(i => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            try
            {
                return store.Run(i % 8 == 0, s =>
                {
                    s.InsertAccount(Account("u" + i, "d" + i));
                    if (i % 3 == 0)
                        throw new InvalidOperationException("rule " + i + " failed");
                    return "saved " + i;
                });
            }
            catch (InvalidOperationException e)
            {
                return e.Message;
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        string[] answers = await Task.WhenAll(calls).WaitAsync(TimeSpan.FromSeconds(20));

        for (int i = 0; i < Callers; i++)
        {
            bool fails = i % 3 == 0;
            Assert.Equal(fails ? "rule " + i + " failed" : "saved " + i, answers[i]);
            StoredAccount? stored = store.Run(false, s => s.FindAccount("u" + i));
            Assert.True(fails == (stored is null), fails
                ? $"caller {i} failed but its write was kept"
                : $"caller {i} was answered but its write is gone");
        }
    }
}

public sealed class SqliteStoreTests : StoreTests
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-store-tests-" + Guid.NewGuid().ToString("N"));

    protected override IGameStore OpenStore() => SqliteGameStore.Open(_folder);

    [Fact]
    public async Task EveryAnsweredRequestIsAlreadyCommittedWhenItsAnswerComes()
    {
        IGameStore store = Open();
        using var reader = new SqliteConnection("Data Source=" + Path.Combine(_folder, SqliteGameStore.FileName) + ";Pooling=False");
        reader.Open();
        Task<int>[] writers = Enumerable.Range(0, 16).Select(w => Task.Factory.StartNew(() =>
        {
            int missing = 0;
            for (int n = 0; n < 25; n++)
            {
                string uid = $"u{w}-{n}";
                store.Run(false, s =>
                {
                    s.InsertAccount(Account(uid, "d" + uid));
                    return 0;
                });
                lock (reader)
                {
                    using SqliteCommand read = reader.CreateCommand();
                    read.CommandText = "SELECT COUNT(*) FROM accounts WHERE uid = $uid;";
                    read.Parameters.AddWithValue("$uid", uid);
                    if ((long)read.ExecuteScalar()! != 1)
                        missing++;
                }
            }
            return missing;
        }, TaskCreationOptions.LongRunning)).ToArray();
        int[] missing = await Task.WhenAll(writers).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(missing.All(m => m == 0), "an answer came before its write was committed: another connection did not see it");
    }

    [Fact]
    public void AnOutsideReaderHoldingASnapshotLeavesTheWriterItsRateAndTheLogFallsSoonAfterItLetsGo()
    {
        var store = (SqliteGameStore)Open();
        string log = store.Path + "-wal";
        long LogBytes() => File.Exists(log) ? new FileInfo(log).Length : 0;
        const int Writers = 8;
        store.Run(false, s =>
        {
            for (int w = 0; w < Writers; w++)
                s.InsertAccount(Account("u" + w, "d" + w));
            return 0;
        });
        // Writes of about 6 KB each, as fast as the writers go, until the condition holds; the count they made.
        int WriteUntil(Func<bool> done)
        {
            int written = 0;
            Thread[] threads = Enumerable.Range(0, Writers).Select(w => new Thread(() =>
            {
                for (int n = 0; !done(); n++)
                {
                    store.Run(false, s =>
                    {
                        StoredAccount account = s.FindAccount("u" + w)!;
                        account.User.Nickname = n + new string('x', 6000);
                        s.SaveAccount(account);
                        return 0;
                    });
                    Interlocked.Increment(ref written);
                }
            })).ToArray();
            foreach (Thread thread in threads)
                thread.Start();
            foreach (Thread thread in threads)
                thread.Join();
            return written;
        }
        TimeSpan span = TimeSpan.FromSeconds(2);
        Func<bool> For(TimeSpan length)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            return () => clock.Elapsed >= length;
        }

        var freeClock = System.Diagnostics.Stopwatch.StartNew();
        double freeRate = WriteUntil(For(span)) / freeClock.Elapsed.TotalSeconds;
        long logWhileFree = LogBytes();
        double heldRate;
        long logHeld;
        using (var reader = new SqliteConnection("Data Source=" + store.Path + ";Pooling=False"))
        {
            reader.Open();
            using SqliteCommand begin = reader.CreateCommand();
            begin.CommandText = "BEGIN; SELECT COUNT(*) FROM accounts;";
            begin.ExecuteScalar();
            // Held at least as long as the free span and until the log is past its high-water mark, however slowly a
            // loaded machine lets the writers go; the rates, not the counts, are compared.
            var heldClock = System.Diagnostics.Stopwatch.StartNew();
            int held = WriteUntil(() => heldClock.Elapsed >= span
                && (LogBytes() > 17L << 20 || heldClock.Elapsed > TimeSpan.FromSeconds(30)));
            heldRate = held / heldClock.Elapsed.TotalSeconds;
            logHeld = LogBytes();
            using SqliteCommand end = reader.CreateCommand();
            end.CommandText = "COMMIT;";
            end.ExecuteNonQuery();
        }
        // Writing goes on; the log is back under its limit within 5 s of the reader's end.
        var after = System.Diagnostics.Stopwatch.StartNew();
        WriteUntil(() => LogBytes() < SqliteGameStore.LogSizeLimit || after.Elapsed > TimeSpan.FromSeconds(5));
        TimeSpan fell = after.Elapsed;

        Assert.True(logHeld > 16L << 20, $"the reader never held the log past its high-water mark ({logHeld} bytes): the test shows nothing");
        Assert.True(heldRate * 2 >= freeRate, $"with a reader holding a snapshot the writer made {heldRate:F0} writes a second, against {freeRate:F0} without");
        Assert.True(logWhileFree < 20L << 20, $"the log grew to {logWhileFree} bytes with no reader");
        Assert.True(fell <= TimeSpan.FromSeconds(5), $"the log was still {LogBytes()} bytes 5 s after the reader let go");
        Assert.Equal("ok", store.CheckIntegrity());
    }

    [Fact]
    public async Task TheLogStaysBoundedUnderABurstAndFallsOnceTheWriterIsIdle()
    {
        var store = (SqliteGameStore)Open();
        string log = store.Path + "-wal";
        long LogBytes() => File.Exists(log) ? new FileInfo(log).Length : 0;
        const int Writers = 16;
        store.Run(false, s =>
        {
            for (int w = 0; w < Writers; w++)
                s.InsertAccount(Account("u" + w, "d" + w));
            return 0;
        });

        // About 100 MB of saves with no pause between them: the log is never idle while they last.
        long largest = 0;
        using var burst = new CancellationTokenSource();
        Task watch = Task.Run(async () =>
        {
            while (!burst.IsCancellationRequested)
            {
                largest = Math.Max(largest, LogBytes());
                await Task.Delay(1);
            }
        });
        Task[] writers = Enumerable.Range(0, Writers).Select(w => Task.Factory.StartNew(() =>
        {
            for (int n = 0; n < 25; n++)
            {
                StoredAccount account = Account("u" + w, "d" + w);
                account.User.Nickname = new string((char)('a' + n % 26), 256 * 1024);
                store.Run(false, s =>
                {
                    s.SaveAccount(account);
                    return 0;
                });
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(writers).WaitAsync(TimeSpan.FromSeconds(30));
        burst.Cancel();
        await watch;
        Assert.True(largest < 64L << 20, $"the log grew to {largest >> 20} MB under the burst");

        var idle = System.Diagnostics.Stopwatch.StartNew();
        while (LogBytes() >= 4L << 20 && idle.Elapsed < TimeSpan.FromSeconds(5))
            await Task.Delay(20);
        Assert.True(LogBytes() < 4L << 20, $"the log kept {LogBytes() >> 20} MB once the writer was idle");
        Assert.Equal("ok", store.CheckIntegrity());
    }

    [Fact]
    public void ARequestCannotWaitForTheStoreFromInsideItsOwnTransaction()
    {
        IGameStore store = Open();
        var nested = Assert.Throws<InvalidOperationException>(() => store.Run(false, s => store.Run(false, _ => 0)));
        Assert.Contains("inside its own transaction", nested.Message);
    }

    protected override void WriteSchemaTwoStore(IReadOnlyList<(string Uid, string Nickname, long CreatedAt)> named)
    {
        Directory.CreateDirectory(_folder);
        using var old = new SqliteConnection("Data Source=" + Path.Combine(_folder, SqliteGameStore.FileName) + ";Pooling=False");
        old.Open();
        using SqliteCommand make = old.CreateCommand();
        make.CommandText = SqliteGameStore.MigrationTo(1) + SqliteGameStore.MigrationTo(2) + "\nPRAGMA user_version=2;";
        make.ExecuteNonQuery();
        foreach ((string uid, string nickname, long createdAt) in named)
        {
            using SqliteCommand insert = old.CreateCommand();
            insert.CommandText = """
                INSERT INTO accounts (uid, device, data, updated_at) VALUES ($uid, $device, $data, 0);
                INSERT INTO nicknames (nickname, uid) VALUES ($name, $uid);
                """;
            insert.Parameters.AddWithValue("$uid", uid);
            insert.Parameters.AddWithValue("$device", "d" + uid);
            insert.Parameters.AddWithValue("$data", OldAccount(uid, nickname, createdAt).ToByteArray());
            insert.Parameters.AddWithValue("$name", nickname);
            insert.ExecuteNonQuery();
        }
    }

    protected override void MarkNewerSchema()
    {
        using var connection = new SqliteConnection("Data Source=" + Path.Combine(_folder, SqliteGameStore.FileName) + ";Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"PRAGMA user_version={SqliteGameStore.SchemaVersion + 1};";
        command.ExecuteNonQuery();
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class PostgresStoreTests : StoreTests, INeedsPostgres
{
    private readonly string? _database = TestDatabase.Available ? TestDatabase.NewSchema() : null;

    private string Database => _database ?? throw new InvalidOperationException(TestDatabase.SkipReason);

    protected override IGameStore OpenStore() => PostgresGameStore.Open(Database, backoff: _ => TimeSpan.Zero);

    protected override void MarkNewerSchema() =>
        TestDatabase.Admin($"UPDATE schema_version SET version = {PostgresGameStore.SchemaVersion + 1};", Database);

    protected override void WriteSchemaTwoStore(IReadOnlyList<(string Uid, string Nickname, long CreatedAt)> named)
    {
        using var old = new NpgsqlConnection(Database);
        old.Open();
        using (var make = new NpgsqlCommand(PostgresGameStore.MigrationTo(1) + PostgresGameStore.MigrationTo(2) + """

            CREATE TABLE schema_version (version INTEGER NOT NULL);
            INSERT INTO schema_version (version) VALUES (2);
            """, old))
            make.ExecuteNonQuery();
        foreach ((string uid, string nickname, long createdAt) in named)
        {
            using var insert = new NpgsqlCommand("INSERT INTO accounts (uid, device, data, updated_at) VALUES ($1, $2, $3, 0);", old);
            insert.Parameters.Add(new NpgsqlParameter { Value = uid });
            insert.Parameters.Add(new NpgsqlParameter { Value = "d" + uid });
            insert.Parameters.Add(new NpgsqlParameter { Value = OldAccount(uid, nickname, createdAt).ToByteArray() });
            insert.ExecuteNonQuery();
            using var name = new NpgsqlCommand("INSERT INTO nicknames (nickname, uid) VALUES ($1, $2);", old);
            name.Parameters.Add(new NpgsqlParameter { Value = nickname });
            name.Parameters.Add(new NpgsqlParameter { Value = uid });
            name.ExecuteNonQuery();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_database is not null)
            TestDatabase.DropSchema(_database);
    }

    [StoreFact]
    public void ADatabaseOfTheFirstSchemaKeepsItsGuestsAndTakesGameServicePlayers()
    {
        StoredAccount guest = Account("u1", "old-device");
        using (var old = new NpgsqlConnection(Database))
        {
            old.Open();
            using var make = new NpgsqlCommand(PostgresGameStore.MigrationTo(1) + """

                CREATE TABLE schema_version (version INTEGER NOT NULL);
                INSERT INTO schema_version (version) VALUES (1);
                """, old);
            make.ExecuteNonQuery();
            using var insert = new NpgsqlCommand("INSERT INTO accounts (uid, device, data, updated_at) VALUES ('u1', 'old-device', $1, 0);", old);
            insert.Parameters.Add(new NpgsqlParameter { Value = guest.ToByteArray() });
            insert.ExecuteNonQuery();
        }

        IGameStore store = Open();
        Assert.Equal(guest, store.Run(false, s => s.FindAccountByDevice("old-device")));
        var player = Account("u2", "");
        player.GameServiceSubject = "player-1";
        store.Run(false, s =>
        {
            s.InsertAccount(player);
            return 0;
        });
        Assert.Equal("u2", store.Run(false, s => s.FindAccountByGameService("player-1"))?.User.Uid);
        Assert.Equal(PostgresGameStore.SchemaVersion, Convert.ToInt32(TestDatabase.Admin("SELECT version FROM schema_version;", Database), System.Globalization.CultureInfo.InvariantCulture));
    }

    [StoreFact]
    public void AnAccountSavedUnchangedIsNotWrittenAndAChangedOneIs()
    {
        IGameStore store = Open();
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            s.SetSession("u1", 5, 1);
            return 0;
        });
        long StampOf() => (long)TestDatabase.Admin("SELECT updated_at FROM accounts WHERE uid = 'u1';", Database)!;
        store.Run(false, s =>
        {
            s.FindSession("u1");
            s.SaveAccount(s.FindAccount("u1")!);
            return 0;
        });
        Assert.Equal(1L, StampOf());
        store.Run(false, s =>
        {
            s.FindSession("u1");
            StoredAccount account = s.FindAccount("u1")!;
            account.PlayCount = 3;
            s.SaveAccount(account);
            return 0;
        });
        Assert.NotEqual(1L, StampOf());
        Assert.Equal(3, store.Run(false, s => s.FindAccount("u1"))!.PlayCount);
    }

    [StoreFact]
    public void AConflictIsTriedAgainAndOnlyTheLastTryIsKept()
    {
        IGameStore store = Open();
        int tries = 0;
        int answer = store.Run(false, s =>
        {
            tries++;
            s.InsertAccount(Account("u" + tries, "d" + tries));
            if (tries < 3)
                throw new PostgresException("could not serialize access", "ERROR", "ERROR", PostgresErrorCodes.SerializationFailure);
            return tries;
        });
        Assert.Equal(3, answer);
        Assert.Null(store.Run(false, s => s.FindAccount("u1")));
        Assert.Null(store.Run(false, s => s.FindAccount("u2")));
        Assert.NotNull(store.Run(false, s => s.FindAccount("u3")));
    }

    [StoreFact]
    public void ConflictsPastTheLimitAreUnavailableWithNothingWritten()
    {
        IGameStore store = Open();
        int tries = 0;
        var failure = Assert.Throws<FunctionsException>(() => store.Run<int>(false, s =>
        {
            tries++;
            s.InsertAccount(Account("u" + tries, "d" + tries));
            throw new PostgresException("deadlock detected", "ERROR", "ERROR", PostgresErrorCodes.DeadlockDetected);
        }));
        Assert.Equal(FunctionsErrorCode.Unavailable, failure.ErrorCode);
        Assert.Equal(PostgresGameStore.MaxAttempts, tries);
        Assert.Equal(0L, (long)TestDatabase.Admin("SELECT COUNT(*) FROM accounts;", Database)!);
    }

    [StoreFact]
    public void OneAccountsTransactionsWaitForEachOtherWhileOthersGoOn()
    {
        IGameStore store = Open();
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            s.InsertAccount(Account("u2", "d2"));
            return 0;
        });
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Task first = Task.Run(() => store.Run(false, s =>
        {
            s.FindSession("u1");
            holding.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            return 0;
        }));
        Assert.True(holding.Wait(TimeSpan.FromSeconds(10)));
        Task<int?> same = Task.Run(() => store.Run(false, s => s.FindSession("u1")));
        Assert.Null(store.Run(false, s => s.FindSession("u2")));
        Assert.False(same.Wait(TimeSpan.FromMilliseconds(300)), "a second transaction read an account another one holds");
        release.Set();
        first.Wait(TimeSpan.FromSeconds(10));
        Assert.True(same.Wait(TimeSpan.FromSeconds(10)), "the waiting transaction never went on");
    }

    [StoreFact]
    public void AnAccountHeldTooLongByAStalledProcessIsUnavailableNotAHang()
    {
        var quick = new NpgsqlConnectionStringBuilder(Database) { Options = "-c lock_timeout=100ms" };
        using var store = PostgresGameStore.Open(quick.ConnectionString, backoff: _ => TimeSpan.Zero);
        store.Run(false, s =>
        {
            s.InsertAccount(Account("u1", "d1"));
            return 0;
        });
        using (var stalled = new NpgsqlConnection(Database))
        {
            stalled.Open();
            using NpgsqlTransaction held = stalled.BeginTransaction();
            using (var hold = new NpgsqlCommand("SELECT 1 FROM accounts WHERE uid = 'u1' FOR UPDATE;", stalled, held))
                hold.ExecuteNonQuery();
            var failure = Assert.Throws<FunctionsException>(() => store.Run(false, s => s.FindSession("u1")));
            Assert.Equal(FunctionsErrorCode.Unavailable, failure.ErrorCode);
        }
        Assert.Null(store.Run(false, s => s.FindSession("u1")));
    }

    [Theory]
    [InlineData("postgres://game:p%40ss@db.example:6543/ondravel?sslmode=require", "db.example", 6543, "ondravel", "game", "p@ss")]
    [InlineData("Host=127.0.0.1;Port=5433;Database=d;Username=u;Password=secret", "127.0.0.1", 5433, "d", "u", "secret")]
    public void TheDatabaseIsNamedByAConnectionStringOrAUrlAndDescribedWithoutCredentials(string text, string host, int port, string database, string user, string password)
    {
        NpgsqlConnectionStringBuilder settings = PostgresConnectionText.Parse(text);
        Assert.Equal((host, port, database, user, password), (settings.Host, settings.Port, settings.Database, settings.Username, settings.Password));
        string described = PostgresConnectionText.Describe(settings);
        Assert.DoesNotContain(password, described);
        Assert.DoesNotContain(user + "@", described);
        Assert.Contains(host, described);
    }

    [Theory]
    [InlineData("postgres://u:secret@/nohost")]
    [InlineData("Host=h;Password=secret;Nonsense=1")]
    [InlineData("postgres://u:secret@h/db?weird=1")]
    public void AMalformedConnectionIsRefusedWithoutRepeatingThePassword(string text)
    {
        var refused = Assert.Throws<ArgumentException>(() => PostgresConnectionText.Parse(text));
        Assert.DoesNotContain("secret", refused.Message);
    }
}
