using System.Collections.Concurrent;
using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Storage;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;

namespace Ondravel.Backend.Tests;

public sealed class CrashRestartTests
{
    // What one account saw acknowledged before the crash.
    private sealed class Ledger
    {
        public required string Device { get; init; }
        public string Uid { get; set; } = "";
        public int Reports { get; set; }
        public SaveAfterPlayRequest? LastReport { get; set; }
        public SaveAfterPlayResponse? LastAnswer { get; set; }
        public bool RunOpenedSinceReport { get; set; }
        public int Sent { get; set; }
        public List<string> Receipts { get; } = [];
    }

    [Fact]
    public async Task ServeKilledAmidReportsAndPurchasesKeepsEveryAcknowledgedWriteOnceAndNoHalfOne()
    {
        string root = Path.Combine(Path.GetTempPath(), "ondravel-serve-crash-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        try
        {
            await KillAmidTrafficAndRestart(root, keyFile => ServeProcess.StartAsync(data, keyFile), () => SqliteGameStore.Open(data));
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Six accounts play and buy against "serve" until it is killed mid-traffic; after a restart over the same store
    /// every acknowledged purchase and report is there once, and the request in flight whole or not at all.
    /// </summary>
    internal static async Task KillAmidTrafficAndRestart(string root, Func<string, Task<ServeProcess>> startServe, Func<IGameStore> openStore)
    {
        Directory.CreateDirectory(root);
        using var storeKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string keyFile = Path.Combine(root, "store.pub");
        await File.WriteAllTextAsync(keyFile, storeKey.ExportSubjectPublicKeyInfoPem());
        var ledgers = Enumerable.Range(0, 6).Select(i => new Ledger { Device = "crash-" + i }).ToList();

        using (ServeProcess serve = await startServe(keyFile))
        {
            using var functions = new HttpCloudFunctions(new Uri(serve.Url));
            using var stop = new CancellationTokenSource();
            Task[] players = ledgers.Select((ledger, i) => Task.Run(() => PlayUntilCut(functions, ledger, i, storeKey, stop.Token))).ToArray();
            // The kill must land amid traffic that every account already has answers in: on a busy machine the
            // first answers can take longer than any fixed wait, so wait for them, then let the traffic run on.
            var firstAnswers = System.Diagnostics.Stopwatch.StartNew();
            while (!ledgers.All(l => l.Reports > 0 && l.Receipts.Count > 0) && firstAnswers.Elapsed < TimeSpan.FromSeconds(60)
                && !players.Any(player => player.IsCompleted))
                await Task.Delay(20);
            await Task.Delay(500);
            serve.Kill();
            stop.Cancel();
            await Task.WhenAll(players);
        }
        Assert.All(ledgers, l => Assert.True(l.Reports > 0 && l.Receipts.Count > 0, l.Device + " got nothing acknowledged before the crash"));

        using (ServeProcess serve = await startServe(keyFile))
        {
            using var functions = new HttpCloudFunctions(new Uri(serve.Url));
            foreach (Ledger ledger in ledgers)
            {
                User user = (await Call<LoginResponse>(functions, "login", new LoginRequest { DeviceUniqueIdentifier = ledger.Device })).User;
                Assert.Equal(ledger.Uid, user.Uid);
                int cash = TestServer.Amount(user.Wallet, Wallet.Types.CurrencyType.Cash);
                // Every acknowledged receipt sent again is known: success, no second grant.
                foreach (string receipt in ledger.Receipts)
                {
                    BuyProductResponse again = await Call<BuyProductResponse>(functions, "buyProduct",
                        new BuyProductRequest { Uid = user.Uid, Uxt = user.Uxt, ProductId = "SHOP003_1", Receipt = receipt });
                    Assert.True(again.Success, "an acknowledged purchase was lost: " + again.Message);
                    Assert.Equal(cash, TestServer.Amount(again.Wallet, Wallet.Types.CurrencyType.Cash));
                }
                // The last acknowledged report, sent again with no run opened since, gets its kept answer.
                if (!ledger.RunOpenedSinceReport && ledger.LastReport is not null)
                {
                    ledger.LastReport.Uxt = user.Uxt;
                    SaveAfterPlayResponse again = await Call<SaveAfterPlayResponse>(functions, "saveAfterPlay", ledger.LastReport);
                    Assert.Equal(ledger.LastAnswer, again);
                }
            }
        }

        using IGameStore store = openStore();
        if (store is SqliteGameStore file)
            Assert.Equal("ok", file.CheckIntegrity());
        foreach (Ledger ledger in ledgers)
        {
            StoredAccount account = store.Run(false, s => s.FindAccount(ledger.Uid))!;
            // The request in flight at the kill is there whole or not at all.
            Assert.InRange(account.PlayCount, ledger.Reports, ledger.Reports + 1);
            int receipts = store.Run(false, s => Enumerable.Range(0, ledger.Sent).Count(n => s.IsReceiptKnown(ledger.Device + "-" + n)));
            Assert.InRange(receipts, ledger.Receipts.Count, ledger.Receipts.Count + 1);
            // 50 crystals to start and 80 for each purchase kept, none twice.
            Assert.Equal(50 + 80 * receipts, TestServer.Amount(account.User.Wallet, Wallet.Types.CurrencyType.Cash));
        }
    }

    // Runs, with purchases while each run plays, until the server goes; records only what was answered. The
    // accounts' runs last a little longer one after the other, so their reports are spread over the time.
    private static async Task PlayUntilCut(HttpCloudFunctions functions, Ledger ledger, int index, ECDsa storeKey, CancellationToken stop)
    {
        try
        {
            User user = (await Call<LoginResponse>(functions, "login", new LoginRequest { DeviceUniqueIdentifier = ledger.Device })).User;
            ledger.Uid = user.Uid;
            TimeSpan runTime = ServeProcess.RunTime + TimeSpan.FromMilliseconds(100 * index);
            for (int n = 0; !stop.IsCancellationRequested; n++)
            {
                // Counted as opened once sent: a start in flight at the kill may have been kept.
                ledger.RunOpenedSinceReport = true;
                if (!(await Call<EnterPlayResponse>(functions, "enterPlay", new EnterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = 93 })).Success)
                    throw new InvalidOperationException("a run could not start");
                var playing = System.Diagnostics.Stopwatch.StartNew();
                do
                {
                    string receipt = StoreReceipt.Sign(storeKey, "com.quorvale.ondravel.consumable.tier1.01", ledger.Device + "-" + ledger.Sent++, user.Uid,
                        DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToText();
                    BuyProductResponse bought = await Call<BuyProductResponse>(functions, "buyProduct",
                        new BuyProductRequest { Uid = user.Uid, Uxt = user.Uxt, ProductId = "SHOP003_1", Receipt = receipt });
                    if (!bought.Success)
                        throw new InvalidOperationException("a purchase was refused: " + bought.Message);
                    ledger.Receipts.Add(receipt);
                    await Task.Delay(150, CancellationToken.None);
                }
                while (playing.Elapsed < runTime && !stop.IsCancellationRequested);
                if (stop.IsCancellationRequested)
                    break;

                var report = new SaveAfterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = 93, PlayTime = 1 + n % 3, KillCount = n, ItemGoldPoint = 5 };
                SaveAfterPlayResponse answer = await Call<SaveAfterPlayResponse>(functions, "saveAfterPlay", report);
                if (!answer.Success)
                    throw new InvalidOperationException("a report was refused: " + answer.Message);
                ledger.Reports++;
                ledger.LastReport = report;
                ledger.LastAnswer = answer;
                ledger.RunOpenedSinceReport = false;
            }
        }
        catch (FunctionsException)
        {
            // The server went away mid-call: that call is unacknowledged.
        }
    }

    private static async Task<T> Call<T>(HttpCloudFunctions functions, string name, IMessage request)
        where T : IMessage<T>, new()
    {
        string answer = await functions.CallAsync(name, Convert.ToBase64String(request.ToByteArray()));
        return new MessageParser<T>(() => new T()).ParseFrom(Convert.FromBase64String(answer));
    }
}
