/*
 * Starts two server processes on one fresh PostgreSQL schema and checks that racing, repeated and
 * interrupted calls each take effect once. InitializeAsync brings up both processes, gives each an
 * HTTP client (A and B), and opens a store directly on the same schema. The tests send requests
 * through A and B and then compare the answers with the stored accounts. Purchases carry receipts
 * signed with a key made for the test, whose public half the servers read at start. xUnit builds a
 * new instance for each test, so accounts and receipts never carry over from one test to the next.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Storage;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;

namespace Ondravel.Backend.Tests;

/// <summary>Two "serve" processes on one PostgreSQL database, as several machines of a live game would run.</summary>
public sealed class TwoServerTests : INeedsPostgres, IAsyncLifetime
{
    /// <summary>
    /// The Cash a new account holds before any purchase; the wallet checks build on it.
    /// </summary>
    private const int StartingCash = 50;
    /// <summary>
    /// Cash added by one accepted receipt, so an account with one purchase holds 50 + 80 = 130.
    /// </summary>
    private const int GemsPerPurchase = 80;

    // The store's id of the small gem pack, as the shipped tables name it.
    private static readonly string s_gems = TestServer.ShippedTables().Products.Single(p => p.ProductId == "SHOP003_1").StoreId;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "ondravel-two-servers-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The private half signs receipts in Receipt; the servers only get the public half, through a
    /// file.
    /// </summary>
    private readonly ECDsa _storeKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// Kept in step with _clients: index 0 is the process behind A and index 1 the one behind B.
    /// The kill test relies on this when it kills _serves[0] and moves players to B.
    /// </summary>
    private readonly List<ServeProcess> _serves = [];
    private readonly List<HttpCloudFunctions> _clients = [];
    /// <summary>
    /// Connection string of this test's own schema, or null when no PostgreSQL is available.
    /// </summary>
    private string? _database;
    private PostgresGameStore? _store;

    private HttpCloudFunctions A => _clients[0];
    private HttpCloudFunctions B => _clients[1];

    // The test's own look at the database the two servers share.
    private PostgresGameStore Store => _store ?? throw new InvalidOperationException("the servers are not started");

    public async Task InitializeAsync()
    {
        // Leaves the lists empty and the store null, a state DisposeAsync can clean up as well.
        if (!TestDatabase.Available)
            return;
        _database = TestDatabase.NewSchema();
        Directory.CreateDirectory(_root);
        string keyFile = Path.Combine(_root, "store.pub");
        // Must be written before the processes start, because they are given its path.
        await File.WriteAllTextAsync(keyFile, _storeKey.ExportSubjectPublicKeyInfoPem());
        // Both start at once, so both try the schema's first migration together.
        ServeProcess[] serves = await Task.WhenAll(ServeProcess.StartAsync(_root, keyFile, _database), ServeProcess.StartAsync(_root, keyFile, _database));
        foreach (ServeProcess serve in serves)
        {
            _serves.Add(serve);
            _clients.Add(new HttpCloudFunctions(new Uri(serve.Url)));
        }
        _store = PostgresGameStore.Open(_database);
    }

    public Task DisposeAsync()
    {
        // Clients, processes and the test's own store go first, so that none of them still uses
        // the schema when it is dropped.
        foreach (HttpCloudFunctions client in _clients)
            client.Dispose();
        foreach (ServeProcess serve in _serves)
            serve.Dispose();
        _store?.Dispose();
        if (_database is not null)
            TestDatabase.DropSchema(_database);
        _storeKey.Dispose();
        try
        {
            // A folder that is still in use, or was never created because nothing started, raises
            // an IOException; leftovers in the temp folder must not fail a test.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
        return Task.CompletedTask;
    }

    [StoreFact]
    public async Task TheSameReportSentToBothAtOnceGrantsOnce()
    {
        await Parallel.ForEachAsync(Enumerable.Range(0, 20), new ParallelOptions { MaxDegreeOfParallelism = 20 }, async (i, _) =>
        {
            User user = await Login(A, "report-" + i);
            // The login was on A and the run starts on B, so a session given by one server has to
            // hold on the other.
            Assert.True((await Call<EnterPlayResponse>(B, "enterPlay", new EnterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = 93 })).Success);
            // The processes run on real time, and a report counts only once the run has lasted
            // long enough.
            await Task.Delay(ServeProcess.RunTime);
            var report = new SaveAfterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = 93, PlayTime = 2, KillCount = 10, ItemGoldPoint = 5 };
            SaveAfterPlayResponse[] answers = await Task.WhenAll(Call<SaveAfterPlayResponse>(A, "saveAfterPlay", report), Call<SaveAfterPlayResponse>(B, "saveAfterPlay", report));
            Assert.All(answers, a => Assert.True(a.Success, "one of the two copies of a report was refused: " + a.Message));
            // Protobuf messages compare field by field, so the later copy must get the same answer
            // as the first, not merely a success.
            Assert.Equal(answers[0], answers[1]);
            StoredAccount stored = Stored(user.Uid);
            Assert.Equal(1, stored.PlayCount);
            Assert.Equal(answers[0].Wallet, stored.User.Wallet);
        });
    }

    [StoreFact]
    public async Task TheSameReceiptSentToBothAtOnceGrantsOnce()
    {
        await Parallel.ForEachAsync(Enumerable.Range(0, 20), async (i, _) =>
        {
            User user = await Login(B, "receipt-" + i);
            // Built once and sent twice: a second Receipt call could carry a later time and would
            // not be the same receipt.
            var buy = new BuyProductRequest { Uid = user.Uid, Uxt = user.Uxt, ProductId = "SHOP003_1", Receipt = Receipt("tx-" + i, user.Uid) };
            BuyProductResponse[] answers = await Task.WhenAll(Call<BuyProductResponse>(A, "buyProduct", buy), Call<BuyProductResponse>(B, "buyProduct", buy));
            Assert.All(answers, a => Assert.True(a.Success, "a copy of a purchase was refused: " + a.Message));
            // Granted once the wallet holds 130; granted by both servers it would hold 210.
            Assert.Equal(StartingCash + GemsPerPurchase, TestServer.Amount(Stored(user.Uid).User.Wallet, Wallet.Types.CurrencyType.Cash));
        });
    }

    [StoreFact]
    public async Task TwoAccountsRacingForOneNameOnTwoServersLeaveOneWinner()
    {
        await Parallel.ForEachAsync(Enumerable.Range(0, 20), async (i, _) =>
        {
            User first = await Login(A, "name-a-" + i);
            User second = await Login(B, "name-b-" + i);
            string name = "Rook" + i;
            // The two spellings differ only in case, such as "Rook7" and "ROOK7", so names must be
            // unique without regard to case across both servers.
            SetNicknameResponse[] answers = await Task.WhenAll(
                Call<SetNicknameResponse>(A, "setNickname", new SetNicknameRequest { Uid = first.Uid, Uxt = first.Uxt, Nickname = name }),
                Call<SetNicknameResponse>(B, "setNickname", new SetNicknameRequest { Uid = second.Uid, Uxt = second.Uxt, Nickname = name.ToUpperInvariant() }));
            Assert.Equal(1, answers.Count(a => a.Success));
            string winner = answers[0].Success ? first.Uid : second.Uid;
            // Looks up the mixed-case spelling even when the upper-case one won, so the lookup
            // must ignore case too.
            Assert.Equal(winner, Store.Run(false, s => s.FindNicknameOwner(name)));
            Assert.Equal("that name is taken", answers.Single(a => !a.Success).Message);
        });
    }

    [StoreFact]
    public async Task TwoHundredAccountsSpreadOverBothServersThroughAllSixteenMatchTheStore()
    {
        // Keyed by function name, so its count is the number of different functions called,
        // however often each was.
        var called = new ConcurrentDictionary<string, int>();
        var wallets = new ConcurrentDictionary<string, Wallet>();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // All at once, so their runs' real time passes together.
        await Parallel.ForEachAsync(Enumerable.Range(0, 200), new ParallelOptions { MaxDegreeOfParallelism = 200, CancellationToken = cancel.Token }, async (i, _) =>
        {
            (string uid, Wallet wallet) = await AllSixteenJourney.Play(new AlternatingCaller(this, called, i), "spread-" + i, "Spread" + i,
                () => Task.Delay(ServeProcess.RunTime), gemsReceipt: account => Receipt("spread-" + i, account));
            wallets[uid] = wallet;
        });

        Assert.Equal(16, called.Count);
        // Wallets are keyed by uid, so 200 entries also show that no two devices were given the
        // same account.
        Assert.Equal(200, wallets.Count);
        foreach ((string uid, Wallet wallet) in wallets)
        {
            StoredAccount stored = Stored(uid);
            // The journey's calls were split between the servers, so the wallet it ended with
            // matches only if neither worked from a stale copy.
            Assert.Equal(wallet, stored.User.Wallet);
            Assert.Equal(1, stored.PlayCount);
            Assert.StartsWith("Spread", stored.User.Nickname);
        }
    }

    // Every call of an account goes to the other server than the one before.
    private sealed class AlternatingCaller(TwoServerTests test, ConcurrentDictionary<string, int> called, int first) : IFunctionCaller
    {
        /// <summary>
        /// Starts at the account's number: account 3 calls B first (3 % 2 = 1), then A, then B,
        /// while even accounts start on A.
        /// </summary>
        private int _turn = first;

        public async Task<T> Call<T>(string name, IMessage request) where T : IMessage<T>, new()
        {
            called.AddOrUpdate(name, 1, (_, n) => n + 1);
            return await TwoServerTests.Call<T>(test._clients[_turn++ % 2], name, request);
        }
    }

    // What one account saw acknowledged, whichever server answered.
    private sealed class Ledger
    {
        public required string Device { get; init; }
        public string Uid { get; set; } = "";
        /// <summary>
        /// Raised only after a successful answer, so it may trail the stored play count by a report
        /// cut off in flight.
        /// </summary>
        public int Reports { get; set; }
        /// <summary>
        /// The number of acknowledged receipts just after the kill, from which later progress is
        /// measured.
        /// </summary>
        public int ReceiptsAtKill { get; set; }
        /// <summary>
        /// Counts purchases before they are sent and numbers their transactions, so it may run
        /// ahead of Receipts.
        /// </summary>
        public int Sent { get; set; }
        /// <summary>
        /// Holds acknowledged purchases only.
        /// </summary>
        public List<string> Receipts { get; } = [];
    }

    [StoreFact]
    public async Task OneServerKilledAmidReportsAndPurchasesLeavesTheOtherAnsweringAndEveryAcknowledgedWriteOnce()
    {
        var ledgers = Enumerable.Range(0, 8).Select(i => new Ledger { Device = "kill-" + i }).ToList();
        // Tells players that the kill is over and they may move to B; stop, below, ends their
        // loops.
        using var killed = new CancellationTokenSource();
        using var stop = new CancellationTokenSource();
        // Half the players start on the server that is killed; after the kill every one of them goes on with the other.
        Task[] players = ledgers.Select((ledger, i) => Task.Run(() => Play(ledger, i % 2 == 0, killed.Token, stop.Token))).ToArray();
        // A run pays only after its real time, so the kill waits for every account's first report (purchases go on meanwhile).
        await Until(() => ledgers.All(l => l.Reports > 0 && l.Receipts.Count > 0), players);
        await Task.Delay(300);
        _serves[0].Kill();
        // Marked before killed is cancelled, while players cut off from the dead server are still
        // waiting. One late answer cannot pass the check below, which needs at least three more:
        // from a mark of 7, the count must reach 10.
        foreach (Ledger ledger in ledgers)
            ledger.ReceiptsAtKill = ledger.Receipts.Count;
        killed.Cancel();
        await Until(() => ledgers.All(l => l.Receipts.Count > l.ReceiptsAtKill + 2), players);
        stop.Cancel();
        // Players look at stop only between runs, so the ledgers are final only after this wait.
        // It also rethrows whatever ended a player early.
        await Task.WhenAll(players);

        foreach (Ledger ledger in ledgers)
        {
            Assert.True(ledger.Reports > 0 && ledger.Receipts.Count > 0, ledger.Device + " got nothing acknowledged");
            // A player sends one request at a time, so at most one report can be stored without
            // its answer having arrived: with 4 acknowledged, 4 or 5 may be stored.
            StoredAccount account = Stored(ledger.Uid);
            // A request in flight at the kill is there whole or not at all.
            Assert.InRange(account.PlayCount, ledger.Reports, ledger.Reports + 1);
            // Rebuilds each transaction id as Play made it ("kill-0-0", "kill-0-1" and so on) and
            // counts those the store knows.
            int receipts = Store.Run(false, s => Enumerable.Range(0, ledger.Sent).Count(n => s.IsReceiptKnown(ledger.Device + "-" + n)));
            Assert.InRange(receipts, ledger.Receipts.Count, ledger.Receipts.Count + 1);
            // Uses the stored count and not the acknowledged one, so a purchase cut off in flight
            // must have both its receipt and its gems, or neither. Five receipts give 50 + 80 * 5
            // = 450.
            Assert.Equal(StartingCash + GemsPerPurchase * receipts, TestServer.Amount(account.User.Wallet, Wallet.Types.CurrencyType.Cash));
        }
        Assert.All(ledgers, l => Assert.True(l.Receipts.Count > l.ReceiptsAtKill + 2, l.Device + " was not answered by the server still running"));
    }

    // Waits (at most 20 s) until the condition holds or a player has stopped.
    private static async Task Until(Func<bool> condition, Task[] players)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Running out of time throws nothing; the caller's later assertions judge the result. A
        // player that has completed before stop has failed, so waiting on would be pointless.
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(20) && !players.Any(p => p.IsCompleted))
            await Task.Delay(20);
    }

    // Runs, with purchases while each run plays; a call cut by the kill is unacknowledged and the player moves to the other server.
    private async Task Play(Ledger ledger, bool startOnKilled, CancellationToken killed, CancellationToken stop)
    {
        HttpCloudFunctions server = startOnKilled ? A : B;
        User user = await Login(server, ledger.Device);
        ledger.Uid = user.Uid;
        // Checked only here, so a run once begun is played through to its report.
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (!(await Call<EnterPlayResponse>(server, "enterPlay", new EnterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = 93 })).Success)
                    throw new InvalidOperationException("a run could not start");
                var playing = System.Diagnostics.Stopwatch.StartNew();
                do
                {
                    // Sent goes up before the call, so a purchase that is cut off keeps its number
                    // and the next one is a new transaction.
                    string receipt = Receipt(ledger.Device + "-" + ledger.Sent++, user.Uid);
                    BuyProductResponse bought = await Call<BuyProductResponse>(server, "buyProduct",
                        new BuyProductRequest { Uid = user.Uid, Uxt = user.Uxt, ProductId = "SHOP003_1", Receipt = receipt });
                    Assert.True(bought.Success, "a purchase was refused: " + bought.Message);
                    ledger.Receipts.Add(receipt);
                    await Task.Delay(100);
                }
                while (playing.Elapsed < ServeProcess.RunTime);
                // Every run sends at least one purchase, so KillCount grows and no two reports of
                // a player are alike.
                var report = new SaveAfterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = 93, PlayTime = 1, KillCount = ledger.Sent, ItemGoldPoint = 5 };
                SaveAfterPlayResponse answer = await Call<SaveAfterPlayResponse>(server, "saveAfterPlay", report);
                Assert.True(answer.Success, "a report was refused: " + answer.Message);
                ledger.Reports++;
            }
            catch (FunctionsException) when (killed.IsCancellationRequested || server == A)
            {
                // Cut by the kill: wait for it to be over, then go on with the server still running.
                try
                {
                    // A call can fail before the test has signalled the kill, so the player waits
                    // for the signal; if it has already come, this ends at once.
                    await Task.Delay(Timeout.Infinite, killed);
                }
                catch (OperationCanceledException)
                {
                }
                // The same Uid and session go on without a new login. The broken-off run is
                // dropped, and the loop starts another on B.
                server = B;
            }
        }
    }

    /// <summary>
    /// The transaction id is what marks a purchase as a repeat; the time is the moment of signing.
    /// </summary>
    private string Receipt(string transaction, string uid) =>
        StoreReceipt.Sign(_storeKey, s_gems, transaction, uid, DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToText();

    private StoredAccount Stored(string uid) => Store.Run(false, s => s.FindAccount(uid)) ?? throw new InvalidOperationException("no account " + uid);

    private static async Task<User> Login(HttpCloudFunctions server, string device)
    {
        LoginResponse login = await Call<LoginResponse>(server, "login", new LoginRequest { DeviceUniqueIdentifier = device });
        Assert.True(login.Success, login.Message);
        return login.User;
    }

    private static async Task<T> Call<T>(HttpCloudFunctions functions, string name, IMessage request)
        where T : IMessage<T>, new()
    {
        // Requests and answers both travel as base64 text around protobuf bytes.
        string answer = await functions.CallAsync(name, Convert.ToBase64String(request.ToByteArray()));
        return new MessageParser<T>(() => new T()).ParseFrom(Convert.FromBase64String(answer));
    }
}
