using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Ondravel.Backend;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;

namespace Ondravel.ServerLoad;

/// <summary>
/// The game server under load over loopback HTTP: 200 accounts, their requests due at evenly spread times (each
/// account at a steady rate within the server's per-account limit, whatever the answers do), play a realistic mix
/// of the sixteen functions (mostly runs, rerolls and board reads, some upgrades, quests and shop visits, a few
/// real-money purchases) against a fresh store. Bounded in requests and time, the warm-up untimed; prints
/// throughput, latency percentiles counted from when each request was due, and every failure.
/// "[--accounts N] [--requests N] [--rate PER_ACCOUNT_PER_SECOND] [--seconds LIMIT] [--warmup SECONDS] [--direct | --profile | --url URL --store-key FILE]"
/// </summary>
public static class Program
{
    private const string GemProduct = "SHOP003_1";

    // The longest warm-up, and the compiled methods a second below which the compiler counts as settled.
    private const int MaxWarmupSeconds = 30;
    private const int SettledMethodsPerSecond = 50;

    public static async Task<int> Main(string[] args)
    {
        int accounts = Option(args, "--accounts", 200);
        int total = Option(args, "--requests", 60_000);
        int rate = Option(args, "--rate", 12);
        int limitSeconds = Option(args, "--seconds", 60);

        string folder = Path.Combine(Path.GetTempPath(), "ondravel-load-" + Guid.NewGuid().ToString("N"));
        // "--url URL --store-key FILE" loads a server started apart (with "serve --store-key" given the public half of
        // the private key in FILE, and "--new-accounts" at least the accounts, which all come from one address), so the
        // load and the server can be given cores of their own. Its compiler is not seen from here: give such a server
        // its warm-up with "--warmup". The server in this process has no new-account budget.
        string? url = Text(args, "--url");
        using ECDsa storeKey = url is null ? ECDsa.Create(ECCurve.NamedCurves.nistP256) : ReadPrivateKey(Text(args, "--store-key"));
        using var publicKey = ECDsa.Create();
        publicKey.ImportSubjectPublicKeyInfo(storeKey.ExportSubjectPublicKeyInfo(), out _);
        // Receipts are signed for the store id the shipped tables give the gem product, or every purchase is refused.
        string gemStoreId = new GameRules(GameTables.Load(BackendStorage.DefaultFolder)).Products[GemProduct].StoreId;
        using GameServer? server = url is null
            ? GameServer.Open(folder, settings: new ServerSettings { StoreKey = publicKey, RequestsPerSecond = args.Contains("--profile") ? 1_000_000 : 20 })
            : null;
        await using HttpFunctionsHost? host = server is null ? null : await HttpFunctionsHost.StartAsync(server, 0, 64 * 1024);
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpCloudFunctions(new Uri(url ?? host!.Url), handler);
        // "--direct" calls the server in the process, to tell the server's own cost from the transport's.
        ICloudFunctions functions = args.Contains("--direct") && server is not null ? new InProcessFunctions(server) : http;

        if (args.Contains("--profile") && server is not null)
        {
            Profile(server, storeKey, gemStoreId);
            return 0;
        }

        // Requests of the warm-up (connections opening, code compiling) are served and checked but not timed; the
        // bound counts the timed ones. The warm-up lasts until the just-in-time compiler has settled too: its
        // second pass over the hot code runs for several seconds on the same cores and is no part of a running server.
        int warmupSeconds = Option(args, "--warmup", 3);
        int capacity = total + accounts * rate * (MaxWarmupSeconds + 1);
        var latencies = new long[capacity];
        var started = new long[capacity];
        var lags = new long[capacity];
        int taken = 0;
        int firstTimed = int.MaxValue / 2;
        long warmEnd = long.MaxValue;
        int failures = 0;
        var failureKinds = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var perFunction = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var refusals = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var logins = new System.Collections.Concurrent.ConcurrentDictionary<string, User>();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds + MaxWarmupSeconds));
        var clock = Stopwatch.StartNew();
        long clockStart = Stopwatch.GetTimestamp();

        // Arrivals are planned, not paced by answers: the k-th request of the whole load is due at k / (accounts x
        // rate) seconds, for account k mod accounts, so they come evenly spread whatever the server does. An account
        // still waiting for its last answer sends its next as soon as it has it; its latency counts from when it was
        // due, so a slow server cannot hide its own backlog by slowing the load down.
        var due = new DueQueue[accounts];
        for (int i = 0; i < accounts; i++)
            due[i] = new DueQueue();
        bool Bounded() => Volatile.Read(ref taken) >= Math.Min(capacity, Volatile.Read(ref firstTimed) + total) || deadline.IsCancellationRequested;

        // One request; false when the bound is reached or it failed in transport (a refusal is an answer).
        async Task<bool> Send(string name, IMessage request, long planned)
        {
            int slot = Interlocked.Increment(ref taken) - 1;
            if (slot >= Math.Min(capacity, Volatile.Read(ref firstTimed) + total) || deadline.IsCancellationRequested)
                return false;
            started[slot] = planned;
            long sent = Stopwatch.GetTimestamp();
            lags[slot] = sent - planned;
            try
            {
                string answer = await functions.CallAsync(name, Convert.ToBase64String(request.ToByteArray()));
                latencies[slot] = Stopwatch.GetTimestamp() - planned;
                perFunction.AddOrUpdate(name, 1, (_, n) => n + 1);
                if (Refused(request, answer))
                    refusals.AddOrUpdate(name, 1, (_, n) => n + 1);
                if (request is LoginRequest)
                    logins[((LoginRequest)request).DeviceUniqueIdentifier] = LoginResponse.Parser.ParseFrom(Convert.FromBase64String(answer)).User;
                return true;
            }
            catch (FunctionsException e)
            {
                latencies[slot] = Stopwatch.GetTimestamp() - planned;
                Interlocked.Increment(ref failures);
                failureKinds.AddOrUpdate(name + " " + e.ErrorCode, 1, (_, n) => n + 1);
                return false;
            }
        }

        Task[] players = Enumerable.Range(0, accounts).Select(i => Task.Run(async () =>
        {
            var random = new Random(i);
            long planned = await due[i].NextAsync();
            if (planned < 0 || !await Send("login", new LoginRequest { DeviceUniqueIdentifier = "load-" + i }, planned))
                return;
            User user = logins["load-" + i];
            string uid = user.Uid;
            int uxt = user.Uxt;
            int step = 0;
            while ((planned = await due[i].NextAsync()) >= 0)
            {
                await PlayStep(step++, random, uid, uxt, i, storeKey, gemStoreId, (name, request) => Send(name, request, planned));
            }
        })).ToArray();
        DueQueue.StartArrivals(due, rate, Bounded);
        Task warmup = Task.Run(async () =>
        {
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
            for (int second = 1; second < MaxWarmupSeconds; second++)
            {
                await Task.Delay(TimeSpan.FromSeconds(1));
                long before = methods;
                methods = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (second >= warmupSeconds && methods - before < SettledMethodsPerSecond)
                    break;
            }
            Volatile.Write(ref warmEnd, Stopwatch.GetTimestamp());
            Volatile.Write(ref firstTimed, Volatile.Read(ref taken));
        });
        await Task.WhenAll(players);
        await warmup;
        clock.Stop();

        int done = Math.Min(taken, capacity);
        int[] timed = Enumerable.Range(0, done).Where(i => latencies[i] > 0 && started[i] >= warmEnd).ToArray();
        long[] measured = timed.Select(i => latencies[i]).Order().ToArray();
        long[] lagged = timed.Select(i => lags[i]).Order().ToArray();
        double warmSeconds = (warmEnd - clockStart) / (double)Stopwatch.Frequency;
        double seconds = (Stopwatch.GetTimestamp() - warmEnd) / (double)Stopwatch.Frequency;
        double Percentile(double p) => PercentileOf(measured, p);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{accounts} accounts, {done} requests in {clock.Elapsed.TotalSeconds:0.0} s; after {warmSeconds:0.0} s of warm-up {measured.Length} in {seconds:0.0} s: {measured.Length / seconds:0} requests/s, "
            + $"latency p50 {Percentile(0.50):0.00} ms, p99 {Percentile(0.99):0.00} ms, p99.9 {Percentile(0.999):0.00} ms, max {Percentile(1.0):0.00} ms; "
            + $"{failures} transport failures"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  latency counts from when each request was due; of it, due to sent (the load's own lag, an account waiting on its last answer included) p50 {PercentileOf(lagged, 0.50):0.00} ms, p99 {PercentileOf(lagged, 0.99):0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  garbage collections {GC.CollectionCount(0)} (gen 2: {GC.CollectionCount(2)}), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all"));
        foreach ((string name, int count) in perFunction.OrderByDescending(p => p.Value))
            Console.WriteLine($"  {name}: {count}" + (refusals.TryGetValue(name, out int refused) ? $" ({refused} refused)" : ""));
        foreach ((string kind, int count) in failureKinds)
            Console.WriteLine($"  failed {kind}: {count}");
        if (server is not null)
        {
            await host!.DisposeAsync();
            server.Dispose();
            using (var store = SqliteGameStore.Open(folder))
                Console.WriteLine("store integrity: " + store.CheckIntegrity());
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return failures == 0 ? 0 : 1;
    }

    // One step of an account's play: a run every few steps (start, rerolls, report, sometimes the multiplier),
    // board reads and lobby visits between, now and then a purchase.
    private static async Task PlayStep(int step, Random random, string uid, int uxt, int account, ECDsa storeKey, string gemStoreId,
        Func<string, IMessage, Task<bool>> send)
    {
        IMessage request = (step % 12) switch
        {
            0 => new EnterPlayRequest { Uid = uid, Uxt = uxt, StageId = "101", CharacterId = 93 },
            1 => new RerollRequest { Uid = uid, Uxt = uxt, PayType = RerollRequest.Types.PayType.Ad, RerollType = RerollRequest.Types.RerollType.Ability },
            2 => new RerollRequest { Uid = uid, Uxt = uxt, PayType = RerollRequest.Types.PayType.Coin, RerollType = RerollRequest.Types.RerollType.Artifact },
            3 => new SaveAfterPlayRequest { Uid = uid, Uxt = uxt, StageId = "101", CharacterId = 93, PlayTime = 2, KillCount = 10 + step % 40, ItemGoldPoint = 20, CharacterLevel = 2 },
            4 => new GetRankingAttendanceRequest { Uid = uid, Uxt = uxt, SeasonId = 2, WorldId = "1" },
            5 => (step / 12 % 4) switch
            {
                0 => new UpgradeAbilityRequest { Uid = uid, Uxt = uxt, AbilityId = 1 + random.Next(3) },
                1 => new UpgradeCharacterRequest { Uid = uid, Uxt = uxt, CharacterId = 93, PotionUsed = 1 },
                2 => new UpgradeArtifactRequest { Uid = uid, Uxt = uxt, ArtifactId = 1 },
                _ => new SetMasteryRequest { Uid = uid, Uxt = uxt },
            },
            6 => new GetDailyQuestRequest { Uid = uid, Uxt = uxt, SlotId = 0, Method = GetDailyQuestRequest.Types.Method.Refresh },
            7 => new MultiplyRewardRequest { Uid = uid, Uxt = uxt, Multiplier = 2 },
            8 => new BuyProductRequest { Uid = uid, Uxt = uxt, ProductId = step % 48 == 8 ? GemProduct : "SHOP000_1",
                Receipt = step % 48 == 8 ? StoreReceipt.Sign(storeKey, gemStoreId, $"load-{account}-{step}", uid, 0).ToText() : "" },
            9 => new SetNicknameRequest { Uid = uid, Uxt = uxt, Nickname = "Load" + account },
            10 => (step / 12 % 3) switch
            {
                0 => new GetAttendanceRewardRequest { Uid = uid, Uxt = uxt },
                1 => new GetFixedTermDailyRewardRequest { Uid = uid, Uxt = uxt, ProductId = "SHOP005_1" },
                _ => new GetRankingRewardRequest { Uid = uid, Uxt = uxt, SeasonId = 1, WorldId = "1" },
            },
            _ => new GetRankingAttendanceRequest { Uid = uid, Uxt = uxt, SeasonId = 2, WorldId = "2" },
        };
        await send(NameOf(request), request);
    }

    // Each step's cost on one thread, straight into the server: where a request's time goes.
    private static void Profile(GameServer server, ECDsa storeKey, string gemStoreId)
    {
        var users = Enumerable.Range(0, 50).Select(i => LoginResponse.Parser.ParseFrom(server.CallBytes("login",
            new LoginRequest { DeviceUniqueIdentifier = "profile-" + i }.ToByteArray())).User).ToList();
        var totals = new Dictionary<string, (long Ticks, int Count)>();
        var random = new Random(1);
        for (int round = 0; round < 40; round++)
        {
            for (int step = 0; step < 12; step++)
            {
                foreach (User user in users)
                {
                    long start = Stopwatch.GetTimestamp();
                    string name = "";
                    PlayStep(round * 12 + step, random, user.Uid, user.Uxt, 0, storeKey, gemStoreId, (n, r) =>
                    {
                        name = n;
                        server.CallBytes(n, r.ToByteArray());
                        return Task.FromResult(true);
                    }).GetAwaiter().GetResult();
                    long took = Stopwatch.GetTimestamp() - start;
                    totals[name] = totals.TryGetValue(name, out var t) ? (t.Ticks + took, t.Count + 1) : (took, 1);
                }
            }
        }
        foreach ((string name, (long ticks, int count)) in totals.OrderByDescending(t => t.Value.Ticks / t.Value.Count))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: {ticks * 1e6 / Stopwatch.Frequency / count:0} µs"));
    }

    private static double PercentileOf(long[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))] * 1000.0 / Stopwatch.Frequency;

    // A refusal is an answer, but a mix that is mostly refused would not load the store as play does. The response
    // type and its success field are looked up once a request type, so the check costs the load little.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Google.Protobuf.Reflection.MessageDescriptor,
        (Google.Protobuf.Reflection.MessageDescriptor Response, Google.Protobuf.Reflection.FieldDescriptor Success)?> s_successFields = new();

    private static bool Refused(IMessage request, string answer)
    {
        var found = s_successFields.GetOrAdd(request.Descriptor, static descriptor =>
        {
            string responseName = descriptor.Name[..^"Request".Length] + "Response";
            Google.Protobuf.Reflection.MessageDescriptor? response = descriptor.File.MessageTypes.FirstOrDefault(m => m.Name == responseName);
            Google.Protobuf.Reflection.FieldDescriptor? success = response?.FindFieldByName("success");
            return response is null || success is null ? null : (response, success);
        });
        if (found is not { } known)
            return false;
        IMessage parsed = known.Response.Parser.ParseFrom(Convert.FromBase64String(answer));
        return known.Success.Accessor.GetValue(parsed) is false;
    }

    private static string NameOf(IMessage request)
    {
        string type = request.Descriptor.Name;
        string function = type[..^"Request".Length];
        return char.ToLowerInvariant(function[0]) + function[1..];
    }

    private static string? Text(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static ECDsa ReadPrivateKey(string? file)
    {
        if (file is null)
            throw new ArgumentException("--url needs --store-key FILE, the private key whose public half the server was given");
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(file));
        return key;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : fallback;
    }
}
