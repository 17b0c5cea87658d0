using Google.Protobuf;
using Ondravel.Backend;
using Ondravel.Backend.Hosting;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Lobby.Title;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>
/// The title on the headless loop against the real game server inside the process (its store in a temporary
/// folder, the game service's public key in its settings), as the program runs it: each sign-in reaches the lobby
/// with the account the server keeps.
/// </summary>
public sealed class TitleRealServerTests : TitleTest
{
    private readonly string _serverFolder = Path.Combine(Path.GetTempPath(), "ondravel-title-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer _server;
    private readonly InProcessFunctions _worker;
    private readonly AnsweredFunctions _functions;

    public TitleRealServerTests()
    {
        // The server reads the shipped tables with the shipped key; the title reads this test's tables with its own.
        string testShipped = AppPaths.ShippedDataFolder;
        AppPaths.ShippedDataFolder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        TWPB.ResetKeyCache();
        try
        {
            _server = GameServer.Open(_serverFolder, clock: new WallClockTime(),
                settings: new ServerSettings { GameServiceKeyPem = Keys.PublicKeyPem });
        }
        finally
        {
            AppPaths.ShippedDataFolder = testShipped;
            TWPB.ResetKeyCache();
        }
        _worker = new InProcessFunctions(_server);
        _functions = new AnsweredFunctions(_worker);
        global::Ondravel.Game.Core.Client.Server.Functions = _functions;
    }

    public static TheoryData<string, LoginRequest.Types.LoginType> Buttons => new()
    {
        { "GuestButton", LoginRequest.Types.LoginType.Guest },
        { "GooglePlayButton", LoginRequest.Types.LoginType.GooglePlay },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void ASignInReachesTheLobbyWithTheAccountTheServerKeeps(string button, LoginRequest.Types.LoginType type)
    {
        RunToButtons();
        Tap(Button(button), "the sign-in button");
        RunServedUntil(() => ScenesMovedTo.Count == 1, "the title never reached the lobby against the real server");

        Assert.Equal([LoginTitle.LobbyScene], ScenesMovedTo);
        LoginRequest sent = Assert.Single(_functions.Logins);
        Assert.Equal(type, sent.LoginType);
        string? uid = AccountManager.CurrentUser?.Data?.Uid;
        Assert.False(string.IsNullOrEmpty(uid), "the lobby was opened with no account");

        // The same sign-in straight to the server finds that account again.
        var again = new LoginRequest { LoginType = type, DeviceUniqueIdentifier = DeviceInfo.UniqueIdentifier, IdToken = GameService.GetIdToken() };
        LoginResponse found = LoginResponse.Parser.ParseFrom(Convert.FromBase64String(_server.Call("login", Convert.ToBase64String(again.ToByteArray()))));
        Assert.True(found.Success, found.Message);
        Assert.True(found.User.Uid == uid, "the title's account is not the one the server keeps for this sign-in");
        if (sent.IdToken.Length > 0)
            Assert.DoesNotContain(Logged, l => l.Message.Contains(sent.IdToken, StringComparison.Ordinal));
    }

    protected override void DisposeTest()
    {
        _worker.Dispose();
        _server.Dispose();
        base.DisposeTest();
        try
        {
            Directory.Delete(_serverFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Before each frame the worker's pending answers are awaited (no sleeping), so the title takes each on the next frame.
    private void RunServedUntil(Func<bool> condition, string what)
    {
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            if (condition())
                return;
            _functions.WaitForAnswers();
            Host.Step();
        }
        RunUntil(condition, what, seconds: 0);
    }

    // The server's clock is the tests' wall clock, so the game service's tokens are fresh by the same time.
    private sealed class WallClockTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(WallClock.UtcNow);
    }

    // Passes calls on, keeping the logins sent and the answers still to come.
    private sealed class AnsweredFunctions : ICloudFunctions
    {
        private readonly ICloudFunctions _inner;
        private readonly List<Task<string>> _pending = new();

        public AnsweredFunctions(ICloudFunctions inner)
        {
            _inner = inner;
        }

        public List<LoginRequest> Logins { get; } = new();

        public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default)
        {
            if (name == "login")
                Logins.Add(LoginRequest.Parser.ParseFrom(Convert.FromBase64String(base64Argument)));
            Task<string> answer = _inner.CallAsync(name, base64Argument, cancellationToken);
            _pending.Add(answer);
            return answer;
        }

        public void WaitForAnswers()
        {
            foreach (Task<string> answer in _pending)
                Assert.True(((IAsyncResult)answer).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10)), "the in-process server did not answer");
            _pending.Clear();
        }
    }
}
