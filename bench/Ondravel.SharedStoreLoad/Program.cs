using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Npgsql;
using Ondravel.Backend.Storage;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;

namespace Ondravel.SharedStoreLoad;

/// <summary>
/// The game server on PostgreSQL under load: starts one or more "serve" processes on a fresh schema of the given
/// database (loopback only), logs in the accounts spread over them, then lets every account play a mix of the
/// sixteen functions (runs, rerolls and board reads mostly, upgrades, quests, shop visits, now and then a
/// real-money purchase), each sending its next request when the last is answered, or due at planned times of a rate.
/// Bounded in requests and time, warm-up untimed; prints requests a second, latency percentiles, the processor
/// time the load, the servers and the database each took, and every failure.
/// "--db CONNECTION [--servers N] [--accounts N] [--requests N] [--seconds LIMIT] [--warmup SECONDS]
/// [--rate PER_ACCOUNT_PER_SECOND] [--pin CORE,CORE...]": --pin gives server i the i-th core of the list alone (by
/// taskset), as if each had a machine.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        string admin = Text(args, "--db") ?? Environment.GetEnvironmentVariable("ONDRAVEL_DB")
                       ?? throw new ArgumentException("--db CONNECTION (or ONDRAVEL_DB) names the PostgreSQL server to load");
        int servers = Option(args, "--servers", 1);
        int accounts = Option(args, "--accounts", 200);
        int total = Option(args, "--requests", 40_000);
        int limitSeconds = Option(args, "--seconds", 60);
        int rate = Option(args, "--rate", 0);
        string[] pins = Text(args, "--pin")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];

        string schema = "load_" + Guid.NewGuid().ToString("N");
        await Admin(admin, $"CREATE SCHEMA {schema};");
        NpgsqlConnectionStringBuilder settings = PostgresConnectionText.Parse(admin);
        settings.SearchPath = schema;
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-shared-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var storeKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string keyFile = Path.Combine(folder, "store.pub");
        await File.WriteAllTextAsync(keyFile, storeKey.ExportSubjectPublicKeyInfoPem());
        var processes = new List<Process>();
        try
        {
            var urls = new List<string>();
            for (int i = 0; i < servers; i++)
            {
                (Process process, string url) = await StartServe(settings.ConnectionString, keyFile, pins.Length > 0 ? pins[i % pins.Length] : null);
                processes.Add(process);
                urls.Add(url);
            }
            var clients = urls.Select(url => new HttpCloudFunctions(new Uri(url),
                new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })).ToList();
            return await Load(clients, accounts, total, limitSeconds, rate, Option(args, "--warmup", 10), storeKey, settings.ConnectionString, processes);
        }
        finally
        {
            foreach (Process process in processes)
            {
                if (!process.HasExited)
                    process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
                process.Dispose();
            }
            await Admin(admin, $"DROP SCHEMA {schema} CASCADE;");
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<int> Load(List<HttpCloudFunctions> clients, int accounts, int total, int limitSeconds, int rate, int warmupSeconds,
        ECDsa storeKey, string database, List<Process> servers)
    {
        var users = new User[accounts];
        await Parallel.ForEachAsync(Enumerable.Range(0, accounts), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
        {
            string answer = await clients[i % clients.Count].CallAsync("login",
                Convert.ToBase64String(new LoginRequest { DeviceUniqueIdentifier = "shared-load-" + i }.ToByteArray()));
            users[i] = LoginResponse.Parser.ParseFrom(Convert.FromBase64String(answer)).User;
        });

        // The first seconds (connections opening, every process's compiler at work) are served but not timed; the
        // bound counts the timed requests.
        var latencies = new long[total];
        int taken = 0;
        int failures = 0;
        var failureKinds = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(warmupSeconds + limitSeconds));
        long timedFrom = Stopwatch.GetTimestamp() + warmupSeconds * Stopwatch.Frequency;
        bool Bounded() => Volatile.Read(ref taken) >= total || deadline.IsCancellationRequested;

        // Paced, the arrivals are planned as in the SQLite load test (evenly spread, latency from when a request was
        // due); unpaced, every account sends its next request on its last answer, which finds the most served.
        var due = new Ondravel.ServerLoad.DueQueue[accounts];
        for (int i = 0; i < accounts; i++)
            due[i] = new Ondravel.ServerLoad.DueQueue();
        Task[] players = Enumerable.Range(0, accounts).Select(i => Task.Run(async () =>
        {
            HttpCloudFunctions server = clients[i % clients.Count];
            var random = new Random(i);
            for (int step = 0; !Bounded(); step++)
            {
                long planned = rate > 0 ? await due[i].NextAsync() : Stopwatch.GetTimestamp();
                if (planned < 0)
                    return;
                IMessage request = Step(step, random, users[i], i, storeKey);
                try
                {
                    await server.CallAsync(NameOf(request), Convert.ToBase64String(request.ToByteArray()));
                }
                catch (FunctionsException e)
                {
                    Interlocked.Increment(ref failures);
                    failureKinds.AddOrUpdate(NameOf(request) + " " + e.ErrorCode, 1, (_, n) => n + 1);
                }
                if (planned < timedFrom)
                    continue;
                int slot = Interlocked.Increment(ref taken) - 1;
                if (slot < total)
                    latencies[slot] = Stopwatch.GetTimestamp() - planned;
            }
        })).ToArray();
        if (rate > 0)
            Ondravel.ServerLoad.DueQueue.StartArrivals(due, rate, Bounded);

        await Task.Delay(TimeSpan.FromTicks(Math.Max(0, (timedFrom - Stopwatch.GetTimestamp()) * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
        CpuAccount before = await CpuAccount.TakeAsync(database, servers);
        await Task.WhenAll(players);
        long timedTo = Stopwatch.GetTimestamp();
        CpuAccount after = await CpuAccount.TakeAsync(database, servers);
        double seconds = (timedTo - timedFrom) / (double)Stopwatch.Frequency;

        long[] measured = latencies.Where(l => l > 0).Order().ToArray();
        double Percentile(double p) => measured.Length == 0 ? 0 : measured[Math.Min(measured.Length - 1, (int)(p * measured.Length))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clients.Count} server process(es), {accounts} accounts{(rate > 0 ? $" due at {rate}/s each" : ", each sending on the last answer")}, after {warmupSeconds} s of warm-up: "
            + $"{measured.Length} requests in {seconds:0.0} s, {measured.Length / seconds:0} requests/s; "
            + $"latency p50 {Percentile(0.50):0.00} ms, p99 {Percentile(0.99):0.00} ms, max {Percentile(1.0):0.00} ms; {failures} transport failures"));
        Console.WriteLine("  " + after.Since(before, seconds, measured.Length));
        foreach ((string kind, int count) in failureKinds)
            Console.WriteLine($"  failed {kind}: {count}");
        return failures == 0 ? 0 : 1;
    }

    // The store's id of the small gem pack, as the shipped tables beside the program name it.
    private static readonly string s_gems = Backend.Rules.GameTables.Load(BackendStorage.DefaultFolder).Products.Single(p => p.ProductId == "SHOP003_1").StoreId;

    // One step of an account's play, in a cycle of twelve.
    private static IMessage Step(int step, Random random, User user, int account, ECDsa storeKey)
    {
        string uid = user.Uid;
        int uxt = user.Uxt;
        return (step % 12) switch
        {
            0 => new EnterPlayRequest { Uid = uid, Uxt = uxt, StageId = "101", CharacterId = 93 },
            1 => new RerollRequest { Uid = uid, Uxt = uxt, PayType = RerollRequest.Types.PayType.Ad, RerollType = RerollRequest.Types.RerollType.Ability },
            2 => new RerollRequest { Uid = uid, Uxt = uxt, PayType = RerollRequest.Types.PayType.Coin, RerollType = RerollRequest.Types.RerollType.Artifact },
            3 => new SaveAfterPlayRequest { Uid = uid, Uxt = uxt, StageId = "101", CharacterId = 93, PlayTime = 2, KillCount = 10 + step % 40, ItemGoldPoint = 20, CharacterLevel = 2 },
            4 => new GetRankingAttendanceRequest { Uid = uid, Uxt = uxt, SeasonId = 2, WorldId = "1" },
            5 => new UpgradeAbilityRequest { Uid = uid, Uxt = uxt, AbilityId = 1 + random.Next(3) },
            6 => new GetDailyQuestRequest { Uid = uid, Uxt = uxt, SlotId = 0, Method = GetDailyQuestRequest.Types.Method.Refresh },
            7 => new MultiplyRewardRequest { Uid = uid, Uxt = uxt, Multiplier = 2 },
            8 => step % 48 == 8
                ? new BuyProductRequest { Uid = uid, Uxt = uxt, ProductId = "SHOP003_1",
                    Receipt = StoreReceipt.Sign(storeKey, s_gems, $"load-{account}-{step}", uid, DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToText() }
                : new BuyProductRequest { Uid = uid, Uxt = uxt, ProductId = "SHOP000_1" },
            9 => new SetNicknameRequest { Uid = uid, Uxt = uxt, Nickname = "Load" + account },
            10 => new GetAttendanceRewardRequest { Uid = uid, Uxt = uxt },
            _ => new GetRankingAttendanceRequest { Uid = uid, Uxt = uxt, SeasonId = 2, WorldId = "2" },
        };
    }

    private static async Task<(Process Process, string Url)> StartServe(string database, string keyFile, string? core)
    {
        int port;
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(core is null ? host : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The database goes by the environment, so no password shows in the process list.
        start.Environment["ONDRAVEL_DB"] = database;
        if (core is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(core);
            start.ArgumentList.Add(host);
        }
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Ondravel.Backend.dll"), "serve", "--port", port.ToString(CultureInfo.InvariantCulture),
                     "--store-key", keyFile, "--rate", "1000000", "--new-accounts", "1000000" })
            start.ArgumentList.Add(arg);
        Process process = Process.Start(start) ?? throw new InvalidOperationException("serve did not start");
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync()) is not null)
        {
            if (line.Contains("listening on", StringComparison.Ordinal))
            {
                // Read on what it writes from now on, so a full pipe never stalls it.
                _ = Task.Run(() => Drain(process.StandardOutput));
                _ = Task.Run(() => Drain(process.StandardError));
                return (process, "http://127.0.0.1:" + port);
            }
        }
        throw new InvalidOperationException("serve ended before listening: " + await process.StandardError.ReadToEndAsync());
    }

    // Shows the first lines a server writes and reads past the rest.
    private static async Task Drain(StreamReader output)
    {
        int shown = 0;
        string? line;
        while ((line = await output.ReadLineAsync()) is not null)
        {
            if (shown++ < 5)
                Console.Error.WriteLine("  serve: " + line);
        }
    }

    private static async Task Admin(string connection, string sql)
    {
        await using var open = new NpgsqlConnection(PostgresConnectionText.Parse(connection).ConnectionString);
        await open.OpenAsync();
        await using var command = new NpgsqlCommand(sql, open);
        await command.ExecuteNonQueryAsync();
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

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            ? value
            : fallback;
    }
}
