/*
 * Checks the server's call path from request text to stored rows: the error code a bad call fails
 * with, how request and new-account budgets are counted, what a fault leaves behind, and how the
 * SQLite store opens and reopens. Most tests build a TestServer, send a base64 protobuf request by
 * function name, and judge the answer or the FunctionsException. The budget tests move time with
 * Advance on the server's clock, so they need no real waiting. The storage tests also open the
 * SQLite file directly, past the store, to see what was written.
 */
using GameData;
using Google.Protobuf;
using Microsoft.Data.Sqlite;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Services.Functions;

namespace Ondravel.Backend.Tests;

public sealed class TransportTests
{
    // Columns: function name, request text, the error it must fail with.
    public static TheoryData<string, string, FunctionsErrorCode> BadCalls => new()
    {
        { "login", "not base64!", FunctionsErrorCode.InvalidArgument },
        { "login", Convert.ToBase64String([0xFF, 0xFF, 0xFF, 0xFF]), FunctionsErrorCode.InvalidArgument },
        { "enterPlay", Convert.ToBase64String([0x0A, 0x50, 0x01]), FunctionsErrorCode.InvalidArgument },
        { "login", new string('A', 64 * 1024 + 4), FunctionsErrorCode.ResourceExhausted },
        { "getRankerInfo", "", FunctionsErrorCode.NotFound },
        { "LOGIN", "", FunctionsErrorCode.NotFound },
    };

    /// <summary>
    /// The three-byte body is cut short: 0x0A announces field 1 as length-delimited, 0x50 promises
    /// 80 bytes, and only one follows. The long text has 65,540 characters, a multiple of four and
    /// so well-formed base64, which leaves its length as the reason for ResourceExhausted. The
    /// "LOGIN" row holds function names to their exact case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCalls))]
    public void BadCallsFailWithTheirCode(string name, string argument, FunctionsErrorCode code)
    {
        using var server = new TestServer();
        var failure = Assert.Throws<FunctionsException>(() => server.Server.Call(name, argument));
        Assert.Equal(code, failure.ErrorCode);
    }

    [Theory]
    [InlineData("enterPlay", "the request is not an enterPlay request")]
    [InlineData("upgradeAbility", "the request is not an upgradeAbility request")]
    [InlineData("login", "the request is not a login request")]
    public void ABodyThatIsNotTheFunctionsRequestSaysSoInPlainEnglish(string name, string message)
    {
        // The same truncated bytes go to each function, so only the function's name may change the
        // message.
        using var server = new TestServer();
        var failure = Assert.Throws<FunctionsException>(() => server.Server.Call(name, Convert.ToBase64String([0x0A, 0x50, 0x01])));
        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void AnAccountPastItsRequestsASecondIsHeldBackUntilTheNextSecond()
    {
        using var server = new TestServer(requestsPerSecond: 20);
        User user = server.Login();
        var request = new GetRankingAttendanceRequest { Uid = user.Uid, Uxt = user.Uxt, SeasonId = 1, WorldId = "1" };
        // The clock stands still during the loop, so all 20 calls fall in one second. The login
        // above does not count towards them, or the twentieth call would already throw.
        for (int i = 0; i < 20; i++)
            server.Call<GetRankingAttendanceResponse>("getRankingAttendance", request);
        Assert.Equal(FunctionsErrorCode.ResourceExhausted, server.CallFails("getRankingAttendance", request).ErrorCode);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(server.Call<GetRankingAttendanceResponse>("getRankingAttendance", request).Success, "the account stayed held back after a second");
    }

    [Fact]
    public void ABurstWithAnotherAccountsUidSpendsItsOwnAddresssShareNeverTheAccounts()
    {
        using var server = new TestServer(requestsPerSecond: 20);
        User victim = server.Login("device-victim");
        GetRankingAttendanceRequest Ask(int uxt) => new() { Uid = victim.Uid, Uxt = uxt, SeasonId = 1, WorldId = "1" };

        // 25 requests with the victim's uid and made-up sessions, from the same place the victim's requests come from.
        var forged = new List<string>();
        for (int i = 1; i <= 25; i++)
        {
            // Keeps zero out of the made-up sessions: with a Uxt of -3, the third pass would send
            // 0 and sends -1 instead.
            int uxt = victim.Uxt + i == 0 ? -1 : victim.Uxt + i;
            try
            {
                forged.Add(server.Call<GetRankingAttendanceResponse>("getRankingAttendance", Ask(uxt)).Message);
            }
            catch (FunctionsException e)
            {
                // A bad session comes back as an ordinary answer with a message, while a spent
                // budget throws. Both go into one list as text so they can be counted together
                // below.
                forged.Add(e.ErrorCode.ToString());
            }
        }
        // Of the 25 forged calls, the first 20 use up the address's share and are told the session
        // is bad; the other 5 are cut off before that.
        Assert.Equal(20, forged.Count(m => m == "session expired"));
        Assert.Equal(5, forged.Count(m => m == nameof(FunctionsErrorCode.ResourceExhausted)));

        // This goes out in the same second and from the same address, so it passes only if a valid
        // session is charged to the account and not to the spent address share.
        GetRankingAttendanceResponse own = server.Call<GetRankingAttendanceResponse>("getRankingAttendance", Ask(victim.Uxt));
        Assert.True(own.Success, "the victim's own request was refused: " + own.Message);
        // Bad sessions from another address have a share of their own.
        Assert.Equal("session expired", server.Call<GetRankingAttendanceResponse>("getRankingAttendance", Ask(victim.Uxt + 1), "203.0.113.7").Message);
    }

    [Fact]
    public void NewAccountsPastTheirAddresssBudgetAreExhaustedWhileAccountsThatExistLogIn()
    {
        using var server = new TestServer(newAccountsPerMinute: 10);
        const string Flood = "203.0.113.9";
        LoginResponse Login(string device, string source) =>
            server.Call<LoginResponse>("login", new LoginRequest { DeviceUniqueIdentifier = device }, source);

        for (int i = 0; i < 10; i++)
            Assert.True(Login("flood-" + i, Flood).Success);
        // The eleventh new device within the minute is one past the budget of 10.
        Assert.Equal(FunctionsErrorCode.ResourceExhausted, server.CallFails("login", new LoginRequest { DeviceUniqueIdentifier = "flood-10" }, Flood).ErrorCode);
        // The refusal must come before anything is stored; a row left here would let the device
        // log in as an existing account.
        Assert.Null(server.Store.Run(false, s => s.FindAccountByDevice("flood-10")));

        Assert.True(Login("flood-3", Flood).Success, "an account that exists could not log in past the address's new-account budget");
        Assert.True(Login("elsewhere", "198.51.100.4").Success, "another address shared the flooding address's budget");
        // The budget comes back at 10 a minute: one every 6 s.
        server.Clock.Advance(TimeSpan.FromSeconds(6));
        Assert.True(Login("flood-10", Flood).Success, "the budget did not come back");
        // Six seconds give back one creation (10 / 60 * 6 = 1), and flood-10 has just spent it.
        Assert.Equal(FunctionsErrorCode.ResourceExhausted, server.CallFails("login", new LoginRequest { DeviceUniqueIdentifier = "flood-11" }, Flood).ErrorCode);
    }

    [Fact]
    public void AFaultInsideARequestRollsItBackAndIsInternalNotARefusal()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-server-tests-" + Guid.NewGuid().ToString("N"));
        // Wraps a real SQLite store, so what is rolled back is a real transaction; Failing
        // switches the fault on and off.
        var faulty = new FaultyStore(SqliteGameStore.Open(folder));
        var clock = new ManualClock(TestServer.Start);
        using var server = new GameServer(new GameRules(FixtureTables.Build()), faulty, clock);
        LoginResponse login = LoginResponse.Parser.ParseFrom(server.CallBytes("login", new LoginRequest { DeviceUniqueIdentifier = "d" }.ToByteArray()));
        User user = login.User;

        // Switched on only after the login, because enterPlay needs a stored account and session
        // to get as far as the fault.
        faulty.Failing = true;
        var failure = Assert.Throws<FunctionsException>(() => server.CallBytes("enterPlay",
            new EnterPlayRequest { Uid = user.Uid, Uxt = user.Uxt, StageId = "101", CharacterId = 93 }.ToByteArray()));
        Assert.Equal(FunctionsErrorCode.Internal, failure.ErrorCode);

        // Must be off again before the check, which reads through the same wrapper.
        faulty.Failing = false;
        StoredAccount account = faulty.Run(false, s => s.FindAccount(user.Uid))!;
        Assert.Equal("", account.OpenRunId);
        // Counts the runs over a separate connection, so only committed rows are seen. Pooling is
        // off so that disposing the connection really closes the file.
        using var check = new SqliteConnection("Data Source=" + Path.Combine(folder, SqliteGameStore.FileName) + ";Pooling=False");
        check.Open();
        using SqliteCommand runs = check.CreateCommand();
        runs.CommandText = "SELECT COUNT(*) FROM runs;";
        Assert.Equal(0L, (long)runs.ExecuteScalar()!);
    }

    [Fact]
    public void AStoreFileFromANewerServerIsRefusedAndLeftAlone()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-server-tests-" + Guid.NewGuid().ToString("N"));
        // Creates a valid store file and lets go of it, so that only the version number changed
        // below can cause the refusal.
        SqliteGameStore.Open(folder).Dispose();
        string path = Path.Combine(folder, SqliteGameStore.FileName);
        using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // user_version is an integer SQLite keeps in the file header for the application's
            // use; 99 stands for a schema later than this server knows.
            command.CommandText = "PRAGMA user_version=99;";
            command.ExecuteNonQuery();
        }
        var refused = Assert.Throws<InvalidDataException>(() => SqliteGameStore.Open(folder));
        Assert.Contains("newer", refused.Message);
    }

    [Fact]
    public void TheStoreIsWrittenAheadAndCommitsSurviveAReopen()
    {
        // Asks for the SQLite store explicitly, since the checks below read its file.
        using var server = new TestServer(postgres: false);
        User user = server.Login();
        server.Restart();
        // The same default device logs in again; getting the same Uid shows the account was read
        // back and not created anew.
        Assert.Equal(user.Uid, server.Login().Uid);
        Assert.Equal("ok", server.Sqlite.CheckIntegrity());
        using var connection = new SqliteConnection("Data Source=" + server.Sqlite.Path + ";Pooling=False");
        connection.Open();
        using SqliteCommand mode = connection.CreateCommand();
        // SQLite records write-ahead mode in the database file itself, so a fresh connection
        // reports what the store had set.
        mode.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", (string)mode.ExecuteScalar()!);
    }

    [Fact]
    public async Task TheInProcessTransportAnswersOnItsWorkerAndFailsWithTheServersError()
    {
        using var server = new TestServer();
        using var functions = new InProcessFunctions(server.Server);
        string answer = await functions.CallAsync("login", Convert.ToBase64String(new LoginRequest { DeviceUniqueIdentifier = "d" }.ToByteArray()));
        Assert.True(LoginResponse.Parser.ParseFrom(Convert.FromBase64String(answer)).Success);

        // The call is made outside the assertion, so an error thrown at once would fail the test:
        // it has to arrive through the returned task.
        Task<string> failed = functions.CallAsync("nothing", "");
        var error = await Assert.ThrowsAsync<FunctionsException>(() => failed);
        Assert.Equal(FunctionsErrorCode.NotFound, error.ErrorCode);
    }
}
