/*
 * Drives the game's client call layer from end to end: a login, a run's start and its report each
 * travel through the static Server.Functions to a server in the same process. Each call runs as a
 * coroutine on a FlowTasks component; the test blocks on the task that WatchedFunctions kept,
 * steps the host once and expects the answer. The order is fixed, since the login sets the account
 * whose Uid and Uxt go into the later requests, and the run is opened before it is reported.
 */
using System.Collections;
using GameData;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Services.Functions;

namespace Ondravel.Backend.Tests;

/// <summary>The game's own call layer on the headless loop, against the server inside the process.</summary>
[Collection(GameLoopCollection.Name)]
public sealed class ClientFlowTests() : GameLoopTest("ondravel-flow-")
{
    [Fact]
    public void ALoginARunAndItsReportReachTheAccountOnTheFrameAfterTheWorkerAnswers()
    {
        using var server = new TestServer(TestServer.ShippedTables(), start: DateTimeOffset.FromUnixTimeSeconds(1_790_000_000));
        using var worker = new InProcessFunctions(server.Server);
        var functions = new WatchedFunctions(worker);
        // The call layer sends through this static, so the watcher must be in place before the
        // first call.
        global::Ondravel.Game.Core.Client.Server.Functions = functions;
        var host = new HeadlessHost();
        FlowTasks tasks = new Entity("calls").AddComponent<FlowTasks>();

        LoginResponse login = Call<LoginResponse>(host, tasks, functions, new LoginRequest { DeviceUniqueIdentifier = "flow-device" });
        Assert.True(login.Success, login.Message);
        Account account = AccountManager.CurrentUser ?? throw new InvalidOperationException("the login set no account");
        // Compares the account the client now holds with the stored one, which the login answer
        // alone would not show.
        Assert.Equal(server.Stored(login.User.Uid).User.Uid, account.Data!.Uid);

        User user = account.Data;
        EnterPlayResponse enter = Call<EnterPlayResponse>(host, tasks, functions,
            new EnterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = user.Characters[0].Id });
        Assert.True(enter.Success, enter.Message);
        // Moves the server's clock by its own limit, so the report does not come too early and the
        // test waits no real time.
        server.Clock.Advance(TimeSpan.FromSeconds(Rules.ReportLimits.ShortestRunSeconds));
        SaveAfterPlayResponse report = Call<SaveAfterPlayResponse>(host, tasks, functions, new SaveAfterPlayRequest
        {
            Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = user.Characters[0].Id, PlayTime = 4, KillCount = 12, ItemGoldPoint = 30, CharacterLevel = 2,
        });
        Assert.True(report.Success, report.Message);
        Assert.Equal(server.Stored(user.Uid).User.Wallet, AccountManager.CurrentUser!.Data!.Wallet);
    }

    // Starts the call, waits for the worker's answer (no sleeping: the task itself), and checks it is taken on the next frame.
    private static T Call<T>(HeadlessHost host, FlowTasks tasks, WatchedFunctions functions, Google.Protobuf.IMessage request)
        where T : class, Google.Protobuf.IMessage<T>, new()
    {
        T? answer = null;
        List<FunctionsException>? failure = null;
        IEnumerator call = global::Ondravel.Game.Core.Client.Server.Call<T>(request, response => answer = response, errors => failure = errors, offUiDim: false);
        TaskHandle task = tasks.StartTask(call);
        // StartTask has to run the coroutine as far as its send before it returns, as Last is read
        // with no frame between.
        Task<string> pending = functions.Last ?? throw new InvalidOperationException("nothing was sent");
        Assert.True(pending.Wait(TimeSpan.FromSeconds(10)), "the in-process server did not answer");
        // Just one frame: the worker's task is already complete here, and further steps would hide
        // a late pickup.
        host.Step();
        Assert.False(task.IsRunning, "the answer was not taken on the frame after it arrived");
        Assert.Null(failure);
        return answer ?? throw new InvalidOperationException("no answer reached the caller");
    }

    // Passes calls on and keeps the last pending one, so the test can wait for the worker instead of sleeping.
    private sealed class WatchedFunctions : ICloudFunctions
    {
        private readonly ICloudFunctions _inner;

        public WatchedFunctions(ICloudFunctions inner)
        {
            _inner = inner;
        }

        public Task<string>? Last { get; private set; }

        /// <summary>
        /// Keeps the very task it returns, so once the test's wait ends, the task given to the
        /// client is complete too.
        /// </summary>
        public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default) =>
            Last = _inner.CallAsync(name, base64Argument, cancellationToken);
    }
}

/// <summary>A component that only runs the calls a test gives it.</summary>
public sealed class FlowTasks : Component
{
}
