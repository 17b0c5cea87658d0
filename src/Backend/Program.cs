using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Ondravel.Backend.Functions;
using Npgsql;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Storage;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;

namespace Ondravel.Backend;

/// <summary>
/// "serve --port N [--data DIR | --db CONNECTION] [--storage DIR] [--store-key FILE] [--game-service-key FILE] [--rate N] [--new-accounts N]
/// [--trust-proxy ADDRESS[,ADDRESS]] [--max-connections N]": the game server on 127.0.0.1, over the SQLite file in the
/// data folder, or over the PostgreSQL database of --db (a connection string or a postgres:// URL; ONDRAVEL_DB when
/// --db is not given), which several server processes may share. Behind a proxy, --trust-proxy names the proxies whose
/// X-Forwarded-For header gives the player's address (budgets are then per player); --max-connections caps the open
/// connections (by default the process's descriptor limit less a reserve).
/// "call --url URL NAME JSON": sends one request (the request message in protobuf's JSON form) and prints the answer.
/// </summary>
public static class Program
{
    public const string Usage =
        "usage: Ondravel.Backend serve --port N [--data DIR | --db CONNECTION] [--storage DIR] [--store-key FILE] [--game-service-key FILE] [--rate N] [--new-accounts N]\n"
        + "                             [--trust-proxy ADDRESS[,ADDRESS]] [--max-connections N]\n"
        + "       Ondravel.Backend call --url URL NAME JSON";

    public static async Task<int> Main(string[] args)
    {
        try
        {
            return args.FirstOrDefault() switch
            {
                "serve" => await ServeAsync(args.Skip(1).ToList()).ConfigureAwait(false),
                "call" => await CallAsync(args.Skip(1).ToList(), Console.Out).ConfigureAwait(false),
                _ => UsageError(null),
            };
        }
        catch (ArgumentException e)
        {
            return UsageError(e.Message);
        }
    }

    /// <summary>New accounts one address may make in a minute when --new-accounts is not given.</summary>
    public const int DefaultNewAccountsPerMinute = 10;

    /// <summary>The environment variable naming the PostgreSQL database when --db is not given.</summary>
    public const string DatabaseVariable = "ONDRAVEL_DB";

    /// <summary>The folder the server keeps its store in when none is given.</summary>
    public static string DefaultDataFolder => Path.Combine(Engine.Device.AppPaths.PersistentDataFolder, "Server");

    private static async Task<int> ServeAsync(List<string> args)
    {
        Dictionary<string, string> options = Options(args, "--port", "--data", "--db", "--storage", "--store-key", "--game-service-key", "--rate", "--new-accounts", "--trust-proxy", "--max-connections");
        int port = options.TryGetValue("--port", out string? portText) ? Number(portText, "--port", 1, 65535) : 5199;
        string data = options.GetValueOrDefault("--data") ?? DefaultDataFolder;
        int rate = options.TryGetValue("--rate", out string? rateText) ? Number(rateText, "--rate", 1, 1_000_000) : new ServerSettings().RequestsPerSecond;
        int newAccounts = options.TryGetValue("--new-accounts", out string? newText)
            ? Number(newText, "--new-accounts", 1, 1_000_000)
            : DefaultNewAccountsPerMinute;
        int? maxConnections = options.TryGetValue("--max-connections", out string? connectionsText)
            ? Number(connectionsText, "--max-connections", 1, 1_000_000)
            : null;
        IReadOnlyList<System.Net.IPAddress> trustedProxies = options.TryGetValue("--trust-proxy", out string? proxies) ? ProxyAddresses(proxies) : [];
        var settings = new ServerSettings
        {
            RequestsPerSecond = rate,
            NewAccountsPerMinute = newAccounts,
            StoreKey = options.TryGetValue("--store-key", out string? keyFile) ? StoreReceipt.ReadPublicKey(KeyFile(keyFile, "--store-key")) : null,
            // The public key the local game service keeps beside its signing key ("public-key.pem" in its folder).
            GameServiceKeyPem = options.TryGetValue("--game-service-key", out string? gameServiceFile) ? KeyFile(gameServiceFile, "--game-service-key") : null,
        };
        string? database = options.GetValueOrDefault("--db") ?? Environment.GetEnvironmentVariable(DatabaseVariable);
        if (string.IsNullOrWhiteSpace(database))
            database = null;
        else if (options.ContainsKey("--data"))
            throw new ArgumentException("--data names a SQLite folder and the database a PostgreSQL one: give one of them");

        IGameStore store;
        string where;
        try
        {
            if (database is null)
            {
                store = SqliteGameStore.Open(data);
                where = Path.GetFullPath(data);
            }
            else
            {
                var shared = PostgresGameStore.Open(database, TimeProvider.System);
                store = shared;
                where = shared.Description;
            }
        }
        catch (Exception e) when (e is NpgsqlException or InvalidDataException)
        {
            // Npgsql's messages name the host and the reason, never the password.
            await Console.Error.WriteLineAsync("the store could not be opened: " + e.Message).ConfigureAwait(false);
            return 1;
        }
        using GameServer server = GameServer.Open(store, options.GetValueOrDefault("--storage"), TimeProvider.System, settings);
        // The default cap counts the descriptors the store and the server hold by now.
        var hostOptions = new HostOptions
        {
            MaxConnections = maxConnections ?? DefaultMaxConnections(),
            TrustedProxies = trustedProxies,
        };
        await using HttpFunctionsHost host = await HttpFunctionsHost.StartAsync(server, port, settings.MaxRequestBytes, hostOptions).ConfigureAwait(false);
        Console.WriteLine($"game server listening on {host.Url}, store in {where}, at most {hostOptions.MaxConnections} connections"
                          + (hostOptions.TrustedProxies.Count > 0 ? ", player addresses forwarded by " + string.Join(", ", hostOptions.TrustedProxies) : "")
                          + (settings.StoreKey is null ? " (no store key: real-money purchases are not taken)" : "")
                          + (settings.GameServiceKeyPem is null ? " (no game-service key: only guests log in)" : ""));
        await host.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// The descriptors kept aside from connections beyond those open when the service starts: the database's
    /// connections and the log, the 64 refusals that may be under way, and the runtime's later needs (it opens about
    /// a hundred more files as its first requests load code; at the limit it fails as out of memory).
    /// </summary>
    public const int DescriptorReserve = 320;

    /// <summary>The connection cap when none is given: the descriptors this process may open, less those open now and <see cref="DescriptorReserve"/>.</summary>
    public static int DefaultMaxConnections() => MaxConnectionsFor(DescriptorLimit.Current(), DescriptorLimit.OpenNow());

    /// <summary>The cap for a descriptor limit (null where the system does not say) with <paramref name="open"/> already taken: at least 16.</summary>
    public static int MaxConnectionsFor(long? descriptors, int open) =>
        descriptors is { } limit ? (int)Math.Clamp(limit - open - DescriptorReserve, 16, 1_000_000) : 10_000;

    /// <summary>"--trust-proxy": addresses split at commas; anything that is not an address refuses the command line.</summary>
    public static IReadOnlyList<System.Net.IPAddress> ProxyAddresses(string text)
    {
        var addresses = new List<System.Net.IPAddress>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!System.Net.IPAddress.TryParse(part, out System.Net.IPAddress? address) || part.Contains('/', StringComparison.Ordinal))
                throw new ArgumentException("--trust-proxy needs addresses separated by commas, such as 127.0.0.1,::1, not \"" + part + "\"");
            addresses.Add(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
        }
        return addresses;
    }

    /// <summary>A key file's text; a file that cannot be read refuses the command line like any bad option.</summary>
    private static string KeyFile(string path, string option)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException(option + ": the key file " + path + " cannot be read (" + e.Message + ")", e);
        }
    }

    /// <summary>"call": one request by name, its JSON turned into the function's request message.</summary>
    public static async Task<int> CallAsync(IReadOnlyList<string> args, TextWriter output)
    {
        var rest = new List<string>();
        string? url = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--url" && i + 1 < args.Count)
                url = args[++i];
            else
                rest.Add(args[i]);
        }
        if (url is null || rest.Count is < 1 or > 2)
            throw new ArgumentException("call needs --url URL, a function name and its request as JSON");
        IFunctionHandler function = FunctionTable.All().FirstOrDefault(f => f.Name == rest[0])
                                    ?? throw new ArgumentException("no remote function is named " + rest[0]);
        IMessage request;
        try
        {
            request = JsonParser.Default.Parse(rest.Count > 1 ? rest[1] : "{}", function.RequestDescriptor);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new ArgumentException("the request JSON does not fit " + function.RequestDescriptor.Name + ": " + e.Message);
        }

        using var client = new HttpCloudFunctions(new Uri(url));
        try
        {
            string answer = await client.CallAsync(function.Name, Convert.ToBase64String(request.ToByteArray())).ConfigureAwait(false);
            IMessage response = function.ResponseDescriptor.Parser.ParseFrom(Convert.FromBase64String(answer));
            await output.WriteLineAsync(new JsonFormatter(JsonFormatter.Settings.Default.WithIndentation()).Format(response)).ConfigureAwait(false);
            return 0;
        }
        catch (FunctionsException e)
        {
            await Console.Error.WriteLineAsync(e.ToString()).ConfigureAwait(false);
            return 1;
        }
    }

    private static Dictionary<string, string> Options(List<string> args, params string[] known)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            if (!known.Contains(args[i]))
                throw new ArgumentException("unknown option " + args[i]);
            if (i + 1 >= args.Count)
                throw new ArgumentException(args[i] + " needs a value");
            options[args[i]] = args[++i];
        }
        return options;
    }

    private static int Number(string text, string option, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max
            ? value
            : throw new ArgumentException($"{option} needs a whole number from {min} to {max}, not \"{text}\"");

    private static int UsageError(string? message)
    {
        if (message is not null)
            Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
