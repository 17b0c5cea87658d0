/*
 * Signs one account in on a test server and sends its requests with the current uid and session
 * number. The constructor logs in at once, so every later call has a User to read from. A run goes
 * through Enter, a move of the server's clock, then Report and Save; Run does all of these in
 * order. Stored reads the account back from the server for assertions.
 */
using GameData;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>Requests of one signed-in account, built the way the client builds them.</summary>
internal sealed class Play
{
    private readonly TestServer _server;

    public Play(TestServer server, string device = "device-1")
    {
        _server = server;
        User = server.Login(device);
    }

    public User User { get; private set; }
    public string Uid => User.Uid;
    public int Uxt => User.Uxt;

    /// <summary>
    /// The device name given to the constructor is not kept, so it is looked up in the stored
    /// account. Uid and Uxt read through User and follow the new login.
    /// </summary>
    public void Relogin() => User = _server.Login(User.Uid.Length > 0 ? _server.Stored(User.Uid).DeviceId : "device-1");

    public EnterPlayResponse Enter(string stage = "101", int character = 93, params int[] artifacts)
    {
        var request = new EnterPlayRequest { Uid = Uid, Uxt = Uxt, StageId = stage, CharacterId = character };
        request.EquipArtifacts.AddRange(artifacts);
        return _server.Call<EnterPlayResponse>("enterPlay", request);
    }

    public SaveAfterPlayRequest Report(string stage = "101", int playTime = 70, int kills = 20, int coins = 100, int character = 93) =>
        new() { Uid = Uid, Uxt = Uxt, StageId = stage, CharacterId = character, PlayTime = playTime, KillCount = kills, ItemGoldPoint = coins, CharacterLevel = 3 };

    /// <summary>
    /// Stamps the current Uxt over the report's own, so a report built before a Relogin is sent
    /// under the newer session.
    /// </summary>
    public SaveAfterPlayResponse Save(SaveAfterPlayRequest report)
    {
        report.Uxt = Uxt;
        return _server.Call<SaveAfterPlayResponse>("saveAfterPlay", report);
    }

    /// <summary>A whole run of <paramref name="seconds"/> real seconds.</summary>
    public SaveAfterPlayResponse Run(string stage = "101", int seconds = 70, int kills = 20, int coins = 100)
    {
        Assert.True(Enter(stage).Success, "the run could not start");
        // The clock must move between start and report, so that the server sees as much time pass
        // as the report claims in PlayTime.
        _server.Clock.Advance(TimeSpan.FromSeconds(seconds));
        return Save(Report(stage, seconds, kills, coins));
    }

    public TResponse Call<TResponse>(string name, Google.Protobuf.IMessage request)
        where TResponse : Google.Protobuf.IMessage<TResponse>, new() => _server.Call<TResponse>(name, request);

    /// <summary>
    /// Each read asks the server again, so take it after the call whose effect is being checked.
    /// </summary>
    public StoredAccountView Stored => new(_server.Stored(Uid));
}

/// <summary>The stored account, read for assertions.</summary>
internal sealed record StoredAccountView(Storage.StoredAccount Account)
{
    public int Coins => TestServer.Coins(Account.User.Wallet);
    public int Amount(Wallet.Types.CurrencyType type) => TestServer.Amount(Account.User.Wallet, type);
}
