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
/// same Base64 path as any transport.
/// </summary>
internal sealed class TestServer : IDisposable
{
    public static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeSeconds(FixtureTables.SeasonStart + 10 * 86400 + 3600);

    private readonly ServerSettings _settings;

    public TestServer(GameTables? tables = null, int requestsPerSecond = 1000, string? folder = null, DateTimeOffset? start = null,
        string? gameServiceKeyPem = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "ondravel-server-tests-" + Guid.NewGuid().ToString("N"));
        StoreKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        _settings = new ServerSettings { RequestsPerSecond = requestsPerSecond, StoreKey = StoreKey, GameServiceKeyPem = gameServiceKeyPem };
        Clock = new ManualClock(start ?? Start);
        Rules = new GameRules(tables ?? FixtureTables.Build());
        Store = SqliteGameStore.Open(Folder, Clock);
        Server = new GameServer(Rules, Store, Clock, _settings, new Random(7));
    }

    /// <summary>The shipped tables, sealed beside the tests.</summary>
    public static GameTables ShippedTables() => GameTables.Load(Storage.BackendStorage.DefaultFolder);

    public string Folder { get; }
    public ManualClock Clock { get; }
    public GameRules Rules { get; }
    public SqliteGameStore Store { get; private set; }
    public GameServer Server { get; private set; }
    public ECDsa StoreKey { get; }

    public long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Closes the store and opens it again, as a restarted server would.</summary>
    public void Restart()
    {
        Server.Dispose();
        Store = SqliteGameStore.Open(Folder, Clock);
        Server = new GameServer(Rules, Store, Clock, _settings, new Random(7));
    }

    public TResponse Call<TResponse>(string name, IMessage request)
        where TResponse : IMessage<TResponse>, new()
    {
        string answer = Server.Call(name, Convert.ToBase64String(request.ToByteArray()));
        return new MessageParser<TResponse>(() => new TResponse()).ParseFrom(Convert.FromBase64String(answer));
    }

    public FunctionsException CallFails(string name, IMessage request) =>
        Assert.Throws<FunctionsException>(() => Server.Call(name, Convert.ToBase64String(request.ToByteArray())));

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
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static int Coins(Wallet wallet) => Amount(wallet, Wallet.Types.CurrencyType.Coin);

    public static int Amount(Wallet wallet, Wallet.Types.CurrencyType type) =>
        wallet.Currencies.FirstOrDefault(c => c.Type == type)?.Amount ?? 0;
}
