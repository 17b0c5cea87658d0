using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>
/// A game server over the fixture tables (or given ones) with a store in a temporary folder, a manual clock inside
/// the season, a seeded draw, a store key of its own and, when asked, a game service's key; calls go through the
/// same Base64 path as any transport. The store is a SQLite file, or a PostgreSQL schema of its own when the suite
/// runs on PostgreSQL.
/// </summary>
internal sealed class TestServer : IDisposable
{
    public static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeSeconds(FixtureTables.SeasonStart + 10 * 86400 + 3600);

    private readonly ServerSettings _settings;
    private readonly string? _database;

    public TestServer(GameTables? tables = null, int requestsPerSecond = 1000, string? folder = null, DateTimeOffset? start = null,
        string? gameServiceKeyPem = null, bool? postgres = null, int newAccountsPerMinute = 0)
    {
        _database = postgres ?? TestDatabase.ServersUsePostgres ? TestDatabase.NewSchema() : null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "ondravel-server-tests-" + Guid.NewGuid().ToString("N"));
        StoreKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        _settings = new ServerSettings
        {
            RequestsPerSecond = requestsPerSecond, StoreKey = StoreKey, GameServiceKeyPem = gameServiceKeyPem, NewAccountsPerMinute = newAccountsPerMinute,
        };
        Clock = new ManualClock(start ?? Start);
        Rules = new GameRules(tables ?? FixtureTables.Build());
        Store = OpenStore();
        Server = new GameServer(Rules, Store, Clock, _settings, new Random(7));
    }

    /// <summary>The shipped tables, sealed beside the tests.</summary>
    public static GameTables ShippedTables() => GameTables.Load(Storage.BackendStorage.DefaultFolder);

    public string Folder { get; }
    public ManualClock Clock { get; }
    public GameRules Rules { get; }
    public IGameStore Store { get; private set; }

    /// <summary>The SQLite store, for the tests of the file itself.</summary>
    public SqliteGameStore Sqlite => Store as SqliteGameStore ?? throw new InvalidOperationException("this test server runs on PostgreSQL");
    public GameServer Server { get; private set; }
    public ECDsa StoreKey { get; }

    public long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Closes the store and opens it again, as a restarted server would.</summary>
    public void Restart()
    {
        Server.Dispose();
        Store = OpenStore();
        Server = new GameServer(Rules, Store, Clock, _settings, new Random(7));
    }

    public TResponse Call<TResponse>(string name, IMessage request, string? source = null)
        where TResponse : IMessage<TResponse>, new()
    {
        string argument = Convert.ToBase64String(request.ToByteArray());
        string answer = source is null ? Server.Call(name, argument) : Server.Call(name, argument, source);
        return new MessageParser<TResponse>(() => new TResponse()).ParseFrom(Convert.FromBase64String(answer));
    }

    public FunctionsException CallFails(string name, IMessage request, string? source = null) =>
        Assert.Throws<FunctionsException>(() => Call<Google.Protobuf.WellKnownTypes.Empty>(name, request, source));

    public User Login(string device = "device-1")
    {
        LoginResponse response = Call<LoginResponse>("login", new LoginRequest { DeviceUniqueIdentifier = device });
        Assert.True(response.Success, "a guest login was refused: " + response.Message);
        return response.User;
    }

    /// <summary>The account as stored, read in a transaction of its own.</summary>
    public StoredAccount Stored(string uid) => Store.Run(false, s => s.FindAccount(uid)) ?? throw new InvalidOperationException("no account " + uid);

    public string Receipt(string storeId, string transaction, string payload) =>
        StoreReceipt.Sign(StoreKey, storeId, transaction, payload, Now).ToText();

    public void Dispose()
    {
        Server.Dispose();
        StoreKey.Dispose();
        if (_database is not null)
            TestDatabase.DropSchema(_database);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>SQLite's check of its file; PostgreSQL keeps its own pages whole, so there it is "ok".</summary>
    public string CheckIntegrity() => Store is SqliteGameStore file ? file.CheckIntegrity() : "ok";

    private IGameStore OpenStore() => _database is null ? SqliteGameStore.Open(Folder, Clock) : PostgresGameStore.Open(_database, Clock);

    public static int Coins(Wallet wallet) => Amount(wallet, Wallet.Types.CurrencyType.Coin);

    public static int Amount(Wallet wallet, Wallet.Types.CurrencyType type) =>
        wallet.Currencies.FirstOrDefault(c => c.Type == type)?.Amount ?? 0;
}
