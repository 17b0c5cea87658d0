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
/// The game server under load over loopback HTTP: simulated players (<see cref="LoadPlayer"/>) play as the game
/// does (runs of real seconds with their rerolls and reports, then the lobby: multipliers, quests, upgrades, the
/// shop, boards, now and then a real-money purchase) against a fresh store, so their requests succeed as play's
/// do. Requests are due at evenly spread times, a rate for the whole load whatever the answers do, each taken by the
/// next player ready to send. Bounded in requests and time, the warm-up untimed; prints throughput, latency
/// percentiles counted from when each request was due, the share refused by function, and every failure.
/// "[--accounts N] [--requests N] [--rate PER_SECOND] [--seconds LIMIT] [--warmup SECONDS] [--direct | --profile | --url URL --store-key FILE]"
/// </summary>
public static class Program
{
    // The longest warm-up, and the compiled methods a second below which the compiler counts as settled.
    private const int MaxWarmupSeconds = 60;
    private const int SettledMethodsPerSecond = 50;

    // Requests waiting on the server at most: enough that a slow answer never holds the planned arrivals back.
    private const int Senders = 512;

    public static async Task<int> Main(string[] args)
    {
        int accounts = Option(args, "--accounts", 6000);
        int total = Option(args, "--requests", 60_000);
        int rate = Option(args, "--rate", 2400);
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
        var rules = new GameRules(GameTables.Load(BackendStorage.DefaultFolder));
        SqliteGameStore? store = url is null ? SqliteGameStore.Open(folder) : null;
        using GameServer? server = store is null
            ? null
            : GameServer.Open(store, settings: new ServerSettings { StoreKey = publicKey, RequestsPerSecond = args.Contains("--profile") ? 1_000_000 : 20 });
        await using HttpFunctionsHost? host = server is null ? null : await HttpFunctionsHost.StartAsync(server, 0, 64 * 1024);
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Senders, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpCloudFunctions(new Uri(url ?? host!.Url), handler);
        // "--direct" calls the server in the process, to tell the server's own cost from the transport's.
        ICloudFunctions functions = args.Contains("--direct") && server is not null ? new InProcessFunctions(server) : http;

        if (args.Contains("--profile") && server is not null)
        {
            Profile(server, rules, storeKey);
            return 0;
        }

        // Every player signs in and makes its first visit before the load, up to the start of its first run (new
        // accounts are no part of play's steady state); last season's top places go to the first of them.
        var players = Enumerable.Range(0, accounts).Select(i => new LoadPlayer(i, "load-" + i, rules, storeKey)).ToList();
        var tally = new RefusalTally();
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (player, _) =>
        {
            IMessage login = player.Next();
            string answer = await functions.CallAsync("login", Convert.ToBase64String(login.ToByteArray()));
            (bool ok, string message) = player.Seen(login, Convert.FromBase64String(answer));
            tally.Add("login", ok, message);
        });
        if (store is not null)
            LastSeason.Plant(store, players);
        var setup = tally;
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (player, _) =>
        {
            while (!player.InRun)
            {
                IMessage request = player.Next();
                string answer = await functions.CallAsync(NameOf(request), Convert.ToBase64String(request.ToByteArray()));
                (bool ok, string message) = player.Seen(request, Convert.FromBase64String(answer));
                setup.Add(NameOf(request), ok, message);
            }
        });
        tally = new RefusalTally();

        // Requests of the warm-up (connections opening, code compiling, the players' rounds settling) are served and
        // checked but not timed; the bound counts the timed ones. The warm-up lasts until the just-in-time compiler
        // has settled too: its second pass over the hot code runs for several seconds on the same cores and is no
        // part of a running server.
        int warmupSeconds = Option(args, "--warmup", 20);
        int capacity = total + rate * (MaxWarmupSeconds + 1);
        var latencies = new long[capacity];
        var started = new long[capacity];
        var lags = new long[capacity];
        int taken = 0;
        int firstTimed = int.MaxValue / 2;
        long warmEnd = long.MaxValue;
        int failures = 0;
        var failureKinds = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds + MaxWarmupSeconds));
        var clock = Stopwatch.StartNew();
        long clockStart = Stopwatch.GetTimestamp();

        // Arrivals are planned, not paced by answers: the k-th request of the whole load is due at k / rate seconds,
        // for the next player ready to send, so they come evenly spread whatever the server does. Its latency counts
        // from when it was due, so a slow server cannot hide its own backlog by slowing the load down.
        var pool = new PlayerPool(players);
        var due = new DueQueue();
        bool Bounded() => Volatile.Read(ref taken) >= Math.Min(capacity, Volatile.Read(ref firstTimed) + total) || deadline.IsCancellationRequested;

        // One request of a player; false when the bound is reached (a refusal is an answer).
        async Task<bool> Send(LoadPlayer player, long planned)
        {
            int slot = Interlocked.Increment(ref taken) - 1;
            if (slot >= Math.Min(capacity, Volatile.Read(ref firstTimed) + total) || deadline.IsCancellationRequested)
                return false;
            IMessage request = player.Next();
            string name = NameOf(request);
            started[slot] = planned;
            long sent = Stopwatch.GetTimestamp();
            lags[slot] = sent - planned;
            try
            {
                string answer = await functions.CallAsync(name, Convert.ToBase64String(request.ToByteArray()));
                latencies[slot] = Stopwatch.GetTimestamp() - planned;
                (bool ok, string message) = player.Seen(request, Convert.FromBase64String(answer));
                tally.Add(name, ok, message);
            }
            catch (FunctionsException e)
            {
                latencies[slot] = Stopwatch.GetTimestamp() - planned;
                Interlocked.Increment(ref failures);
                failureKinds.AddOrUpdate(name + " " + e.ErrorCode, 1, (_, n) => n + 1);
            }
            return true;
        }

        Task[] senders = Enumerable.Range(0, Senders).Select(_ => Task.Run(async () =>
        {
            long planned;
            while ((planned = await due.NextAsync()) >= 0)
            {
                LoadPlayer? player = await pool.TakeAsync();
                if (player is null)
                    return;
                bool sent = await Send(player, planned);
                pool.Return(player);
                if (!sent)
                    return;
            }
        })).ToArray();
        DueQueue.StartArrivals([due], rate, Bounded);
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
        await Task.WhenAll(senders);
        pool.Close();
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
            $"{accounts} players, {done} requests in {clock.Elapsed.TotalSeconds:0.0} s; after {warmSeconds:0.0} s of warm-up {measured.Length} in {seconds:0.0} s: {measured.Length / seconds:0} requests/s, "
            + $"latency p50 {Percentile(0.50):0.00} ms, p99 {Percentile(0.99):0.00} ms, p99.9 {Percentile(0.999):0.00} ms, max {Percentile(1.0):0.00} ms; "
            + $"{failures} transport failures"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  latency counts from when each request was due; of it, due to sent (the load's own lag, waiting for a player ready to send included) p50 {PercentileOf(lagged, 0.50):0.00} ms, p99 {PercentileOf(lagged, 0.99):0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  garbage collections {GC.CollectionCount(0)} (gen 2: {GC.CollectionCount(2)}), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all"));
        Console.WriteLine($"  before the load, untimed: {setup.Answered} sign-ins and first visits, {setup.Refused} refused");
        foreach (string line in tally.Lines())
            Console.WriteLine(line);
        foreach ((string kind, int count) in failureKinds)
            Console.WriteLine($"  failed {kind}: {count}");
        if (server is not null)
        {
            await host!.DisposeAsync();
            server.Dispose();
            using (SqliteGameStore reopened = SqliteGameStore.Open(folder))
                Console.WriteLine("store integrity: " + reopened.CheckIntegrity());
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

    // Each function's cost on one thread, straight into the server: where a request's time goes. The players play
    // their sequences with no waits between requests.
    private static void Profile(GameServer server, GameRules rules, ECDsa storeKey)
    {
        var players = Enumerable.Range(0, 50).Select(i => new LoadPlayer(i, "profile-" + i, rules, storeKey)).ToList();
        var totals = new Dictionary<string, (long Ticks, int Count)>();
        for (int round = 0; round < 480; round++)
        {
            foreach (LoadPlayer player in players)
            {
                IMessage request = player.Next();
                string name = NameOf(request);
                long start = Stopwatch.GetTimestamp();
                byte[] answer = server.CallBytes(name, request.ToByteArray());
                long took = Stopwatch.GetTimestamp() - start;
                player.Seen(request, answer);
                totals[name] = totals.TryGetValue(name, out var t) ? (t.Ticks + took, t.Count + 1) : (took, 1);
            }
        }
        foreach ((string name, (long ticks, int count)) in totals.OrderByDescending(t => t.Value.Ticks / t.Value.Count))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: {ticks * 1e6 / Stopwatch.Frequency / count:0} µs ({count})"));
    }

    private static double PercentileOf(long[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))] * 1000.0 / Stopwatch.Frequency;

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
