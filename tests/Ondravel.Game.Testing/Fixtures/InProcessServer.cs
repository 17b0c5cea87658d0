using Ondravel.Backend;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Storage;
using Ondravel.Engine.Device;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>
/// The real game server inside the test's process: its store in a temporary folder, its clock the tests' wall
/// clock, reading the shipped tables with the shipped key. <see cref="Functions"/> answers each call before it
/// returns, so the game takes the answer on its next frame. <see cref="Change"/> sets up what only the server keeps.
/// </summary>
internal sealed class InProcessServer : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-test-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer _server;
    private readonly InProcessFunctions _worker;

    public InProcessServer()
    {
        // The server seals nothing of its own: it reads the shipped tables with the shipped key.
        string testShipped = AppPaths.ShippedDataFolder;
        AppPaths.ShippedDataFolder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        TWPB.ResetKeyCache();
        try
        {
            Store = SqliteGameStore.Open(_folder, new TestClock());
            _server = GameServer.Open(Store, clock: new TestClock());
        }
        finally
        {
            AppPaths.ShippedDataFolder = testShipped;
            TWPB.ResetKeyCache();
        }
        _worker = new InProcessFunctions(_server);
        Functions = new AnsweredAtOnce(_worker);
    }

    public ICloudFunctions Functions { get; }

    public IGameStore Store { get; }

    /// <summary>Changes the stored account of <paramref name="uid"/> in one transaction.</summary>
    public void Change(string uid, Action<StoredAccount, IStoreSession> change) => Store.Run(false, session =>
    {
        StoredAccount account = session.FindAccount(uid) ?? throw new InvalidOperationException("no stored account " + uid);
        change(account, session);
        session.SaveAccount(account);
        return 0;
    });

    public void Dispose()
    {
        _worker.Dispose();
        _server.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The server's clock is the tests' wall clock, so times agree on both sides.
    private sealed class TestClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(WallClock.UtcNow);
    }

    private sealed class AnsweredAtOnce(ICloudFunctions inner) : ICloudFunctions
    {
        public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default)
        {
            Task<string> call = inner.CallAsync(name, base64Argument, cancellationToken);
            try
            {
                call.Wait(TimeSpan.FromSeconds(10));
            }
            catch (AggregateException)
            {
                // The failure stays on the task for the game to read.
            }
            return call;
        }
    }
}
