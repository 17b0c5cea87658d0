using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Npgsql;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.ServerLoad;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;

namespace Ondravel.SharedStoreLoad;

/// <summary>
/// The game server on PostgreSQL under load: starts one or more "serve" processes on a fresh schema of the given
/// database (loopback only), signs the players in spread over them, then lets every player play as the game does
/// (the SQLite load test's <see cref="LoadPlayer"/>: runs of real seconds, the lobby between), its requests sent by a
/// number of senders each on its last answer, or due at planned times of a rate. Bounded in requests and time,
/// warm-up untimed; prints requests a second, latency percentiles, the processor time the load, the servers and the
/// database each took, the share refused by function, and every failure.
/// "--db CONNECTION [--servers N] [--accounts N] [--requests N] [--seconds LIMIT] [--warmup SECONDS]
/// [--rate PER_SECOND | --concurrency SENDERS] [--pin CORE,CORE...]": --pin gives server i the i-th core of the list
/// alone (by taskset), as if each had a machine.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        string admin = Text(args, "--db") ?? Environment.GetEnvironmentVariable("ONDRAVEL_DB")
                       ?? throw new ArgumentException("--db CONNECTION (or ONDRAVEL_DB) names the PostgreSQL server to load");
        int servers = Option(args, "--servers", 1);
        int accounts = Option(args, "--accounts", 12_000);
        int total = Option(args, "--requests", 40_000);
        int limitSeconds = Option(args, "--seconds", 60);
        int rate = Option(args, "--rate", 0);
        int concurrency = Option(args, "--concurrency", 200);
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
            return await Load(clients, accounts, total, limitSeconds, rate, concurrency, Option(args, "--warmup", 20), storeKey, settings.ConnectionString, processes);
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

    private static async Task<int> Load(List<HttpCloudFunctions> clients, int accounts, int total, int limitSeconds, int rate, int concurrency,
        int warmupSeconds, ECDsa storeKey, string database, List<Process> servers)
    {
        // Every player signs in and makes its first visit before the load, up to the start of its first run, each on
        // its own server; last season's top places go to the first of them.
        var rules = new GameRules(GameTables.Load(BackendStorage.DefaultFolder));
        var players = Enumerable.Range(0, accounts).Select(i => new LoadPlayer(i, "shared-load-" + i, rules, storeKey)).ToList();
        var setup = new RefusalTally();
        async Task Visit(LoadPlayer player, Func<LoadPlayer, bool> until)
        {
            while (!until(player))
            {
                IMessage request = player.Next();
                string answer = await clients[player.Index % clients.Count].CallAsync(NameOf(request), Convert.ToBase64String(request.ToByteArray()));
                (bool ok, string message) = player.Seen(request, Convert.FromBase64String(answer));
                setup.Add(NameOf(request), ok, message);
            }
        }
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (player, _) => await Visit(player, p => p.Uid.Length > 0));
        using (PostgresGameStore store = PostgresGameStore.Open(database))
            LastSeason.Plant(store, players);
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (player, _) => await Visit(player, p => p.InRun));

        // The first seconds (connections opening, every process's compiler at work, the players' rounds settling)
        // are served but not timed; the bound counts the timed requests.
        var latencies = new long[total];
        int taken = 0;
        int failures = 0;
        var tally = new RefusalTally();
        var failureKinds = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(warmupSeconds + limitSeconds));
        long timedFrom = Stopwatch.GetTimestamp() + warmupSeconds * Stopwatch.Frequency;
        bool Bounded() => Volatile.Read(ref taken) >= total || deadline.IsCancellationRequested;

        // Paced, the arrivals are planned as in the SQLite load test (evenly spread at the rate of the whole load,
        // latency from when a request was due); unpaced, each of the senders sends the next ready player's request as
        // soon as its last is answered, which finds the most served.
        var pool = new PlayerPool(players);
        var due = new DueQueue();
        Task[] senders = Enumerable.Range(0, rate > 0 ? 512 : concurrency).Select(_ => Task.Run(async () =>
        {
            while (!Bounded())
            {
                long planned = rate > 0 ? await due.NextAsync() : 0;
                if (planned < 0)
                    return;
                LoadPlayer? player = await pool.TakeAsync();
                if (player is null)
                    return;
                if (rate == 0)
                    planned = Stopwatch.GetTimestamp();
                IMessage request = player.Next();
                string name = NameOf(request);
                try
                {
                    string answer = await clients[player.Index % clients.Count].CallAsync(name, Convert.ToBase64String(request.ToByteArray()));
                    (bool ok, string message) = player.Seen(request, Convert.FromBase64String(answer));
                    tally.Add(name, ok, message);
                }
                catch (FunctionsException e)
                {
                    Interlocked.Increment(ref failures);
                    failureKinds.AddOrUpdate(name + " " + e.ErrorCode, 1, (_, n) => n + 1);
                }
                pool.Return(player);
                if (planned < timedFrom)
                    continue;
                int slot = Interlocked.Increment(ref taken) - 1;
                if (slot < total)
                    latencies[slot] = Stopwatch.GetTimestamp() - planned;
            }
        })).ToArray();
        if (rate > 0)
            DueQueue.StartArrivals([due], rate, Bounded);

        await Task.Delay(TimeSpan.FromTicks(Math.Max(0, (timedFrom - Stopwatch.GetTimestamp()) * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
        CpuAccount before = await CpuAccount.TakeAsync(database, servers);
        await Task.WhenAll(senders);
        long timedTo = Stopwatch.GetTimestamp();
        pool.Close();
        CpuAccount after = await CpuAccount.TakeAsync(database, servers);
        double seconds = (timedTo - timedFrom) / (double)Stopwatch.Frequency;

        long[] measured = latencies.Where(l => l > 0).Order().ToArray();
        double Percentile(double p) => measured.Length == 0 ? 0 : measured[Math.Min(measured.Length - 1, (int)(p * measured.Length))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clients.Count} server process(es), {accounts} players{(rate > 0 ? $", requests due at {rate}/s" : $", {concurrency} senders each sending on its last answer")}, after {warmupSeconds} s of warm-up: "
            + $"{measured.Length} requests in {seconds:0.0} s, {measured.Length / seconds:0} requests/s; "
            + $"latency p50 {Percentile(0.50):0.00} ms, p99 {Percentile(0.99):0.00} ms, max {Percentile(1.0):0.00} ms; {failures} transport failures"));
        Console.WriteLine("  " + after.Since(before, seconds, measured.Length));
        Console.WriteLine($"  before the load, untimed: {setup.Answered} sign-ins and first visits, {setup.Refused} refused");
        foreach (string line in tally.Lines())
            Console.WriteLine(line);
        foreach ((string kind, int count) in failureKinds)
            Console.WriteLine($"  failed {kind}: {count}");
        return failures == 0 ? 0 : 1;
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
