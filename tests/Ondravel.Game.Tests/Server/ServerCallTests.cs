/*
 * Checks how Server.Call sends a request, waits for the answer and reports success or failure, and
 * how AccountManager.Login builds on it. Call returns an enumerator: some tests step it by hand
 * with MoveNext, others let a TaskHost run it frame by frame. FakeFunctions stands in for the
 * server, answering at once from ImmediateReply or later when the test completes the last call's
 * Reply. The ClientOverlay hooks write into one list, so tests can check the order of panels,
 * popups and callbacks.
 */
using System.Collections;
using Google.Protobuf;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Tests.Accounts;
using Ondravel.Game.Tests.Fixtures;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Tests.Server;

/// <summary>
/// Server.Functions, ClientOverlay and AccountManager are static, so tests that use them must not
/// run side by side. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(GameDataStatics.Name)]
public sealed class ServerCallTests : IDisposable
{
    private readonly GameState _game = new();
    private readonly FakeFunctions _functions = new();
    /// <summary>
    /// Panel and popup events in the order they happened. Callbacks copy the list when they run,
    /// because later events go on being added to it.
    /// </summary>
    private readonly List<string> _overlay = new();
    private readonly TaskHost _host;

    public ServerCallTests()
    {
        global::Server.Functions = _functions;
        ClientOverlay.ShowNetworkingPanel = offUiDim => _overlay.Add(offUiDim ? "show plain panel" : "show blocking panel");
        ClientOverlay.HideNetworkingPanel = () => _overlay.Add("hide panels");
        ClientOverlay.ShowOneButtonPopup = (text, _, confirm, _) =>
        {
            _overlay.Add("popup " + text);
            // The confirm action is kept and not run, so a test can check the state before the
            // player confirms and then confirm by calling it.
            Confirm = confirm;
        };
        _host = new Entity("calls").AddComponent<TaskHost>();
    }

    private Action? Confirm { get; set; }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Encodes a response the way the call reads it: protobuf bytes as base64 text.
    /// </summary>
    private static string Reply(IMessage response) => Convert.ToBase64String(response.ToByteArray());

    [Fact]
    public void SuccessfulLoginReplacesTheAccountBeforeTheCompletionAndHidesThePanel()
    {
        var user = AccountTests.NewUser("u7");
        string? seenUid = null;
        List<string>? overlayAtCompletion = null;
        IEnumerator call = global::Server.Call<LoginResponse>(new LoginRequest { IdToken = "token" },
            response =>
            {
                seenUid = AccountManager.CurrentUser?.Data?.Uid;
                overlayAtCompletion = new List<string>(_overlay);
            },
            errors => Assert.Fail("a successful login reported a failure"), offUiDim: false);

        TaskHandle task = _host.StartTask(call);
        Assert.Equal("login", _functions.Last.Name);
        Assert.Equal(new LoginRequest { IdToken = "token" }, LoginRequest.Parser.ParseFrom(Convert.FromBase64String(_functions.Last.Argument)));
        // Three frames pass without an answer to show that the task keeps waiting. The answer set
        // afterwards must be handled within a single step.
        _game.Host.RunFrames(3);
        Assert.True(task.IsRunning, "the call ended before the server answered");

        _functions.Last.Reply.SetResult(Reply(new LoginResponse { Success = true, User = user }));
        _game.Host.Step();

        Assert.False(task.IsRunning, "the call did not end in the first frame after the answer");
        Assert.Equal("u7", seenUid);
        // The copy taken inside the completion already holds "hide panels", so on success the
        // panel is gone before the callback runs. On failure the order is the other way round.
        Assert.Equal(["show blocking panel", "hide panels"], overlayAtCompletion);
    }

    [Fact]
    public void RefusedLoginKeepsTheAccountAndPassesTheResponseOn()
    {
        _game.Login(AccountTests.NewUser("before"));
        // The refusal carries a user on purpose: the account must stay "before" although "other"
        // came with the answer.
        _functions.ImmediateReply = Reply(new LoginResponse { Success = false, Message = "banned", User = AccountTests.NewUser("other") });
        LoginResponse? received = null;

        IEnumerator call = global::Server.Call<LoginResponse>(new LoginRequest(), r => received = r, null, offUiDim: true);
        Assert.False(call.MoveNext(), "a reply that was there at once was not handled in the first step");

        Assert.Equal("banned", received?.Message);
        Assert.Equal("before", AccountManager.CurrentUser!.Data!.Uid);
        Assert.Equal(["show plain panel", "hide panels"], _overlay);
    }

    [Fact]
    public void TransportFailureGivesTheRemoteErrorsBeforeThePanelHides()
    {
        List<FunctionsException>? received = null;
        List<string>? overlayAtFailure = null;
        IEnumerator call = global::Server.Call<LoginResponse>(new LoginRequest(),
            _ => Assert.Fail("a failed call completed"),
            errors =>
            {
                received = errors;
                overlayAtFailure = new List<string>(_overlay);
            }, offUiDim: false);
        // The first step sends the request and stops at the wait. The failure is set only after
        // it, so the second MoveNext is the one that handles it.
        call.MoveNext();

        // SetException wraps this aggregate in the task's own aggregate, so the call has to look
        // through both levels. It passes on the two FunctionsExceptions in their order and leaves
        // the IOException out.
        _functions.Last.Reply.SetException(new AggregateException(
            new FunctionsException(FunctionsErrorCode.Unavailable, "no route"),
            new IOException("not a remote error"),
            new FunctionsException(FunctionsErrorCode.Internal, "server fell over")));
        Assert.False(call.MoveNext());

        Assert.Equal(["no route", "server fell over"], received!.Select(e => e.Message));
        Assert.Equal(["show blocking panel"], overlayAtFailure);
        Assert.Equal("hide panels", _overlay[^1]);
        Assert.Null(AccountManager.CurrentUser);
    }

    /// <summary>
    /// The function name is looked up by response type. Without one the call ends in its first step
    /// with an empty, non-null error list, and neither a request nor a panel appears.
    /// </summary>
    [Fact]
    public void ResponseTypeWithoutAFunctionFailsAtOnceAndSendsNothing()
    {
        _game.ExpectErrors();
        List<FunctionsException>? received = null;

        IEnumerator call = global::Server.Call<GetRankerInfoResponse>(new GetRankerInfoRequest(), _ => Assert.Fail("completed"), e => received = e, false);

        Assert.False(call.MoveNext(), "a call without a function name kept running");
        Assert.Empty(received!);
        Assert.Empty(_functions.Calls);
        Assert.Empty(_overlay);
        Assert.Contains("Function name is not in the list for GetRankerInfoResponse", _game.Errors);
    }

    /// <summary>
    /// A protobuf message with only default values serialises to no bytes, so the argument is
    /// empty. An empty reply parses the same way, which leaves Success false and so sets no
    /// account.
    /// </summary>
    [Fact]
    public void DefaultRequestIsSentEmptyAndAnEmptyReplyParsesToDefaults()
    {
        _functions.ImmediateReply = "";
        LoginResponse? received = null;

        IEnumerator call = global::Server.Call<LoginResponse>(new LoginRequest(), r => received = r, null, false);
        call.MoveNext();

        Assert.Equal("", _functions.Last.Argument);
        Assert.False(received!.Success);
        Assert.Null(AccountManager.CurrentUser);
    }

    /// <summary>
    /// The first reply is not base64 at all; the second has the form of base64 but does not parse
    /// as a response. Both become one DataLoss error, and the panel is still hidden.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("/////w==")]
    public void UnreadableReplyEndsAsAFailure(string reply)
    {
        _game.ExpectErrors();
        _functions.ImmediateReply = reply;
        List<FunctionsException>? received = null;

        IEnumerator call = global::Server.Call<LoginResponse>(new LoginRequest(), _ => Assert.Fail("an unreadable reply completed"), e => received = e, false);
        call.MoveNext();

        Assert.Equal(FunctionsErrorCode.DataLoss, Assert.Single(received!).ErrorCode);
        Assert.Equal("hide panels", _overlay[^1]);
    }

    /// <summary>
    /// With no functions installed the call does not throw: its first step reports a single
    /// Unavailable error.
    /// </summary>
    [Fact]
    public void WithoutAServerTheCallFailsAsUnavailable()
    {
        global::Server.Functions = null;
        List<FunctionsException>? received = null;

        IEnumerator call = global::Server.Call<LoginResponse>(new LoginRequest(), _ => Assert.Fail("completed"), e => received = e, false);
        call.MoveNext();

        Assert.Equal(FunctionsErrorCode.Unavailable, Assert.Single(received!).ErrorCode);
    }

    [Fact]
    public void LoginTaskCallsOnLoginAfterTheAccountIsReplaced()
    {
        string? uidAtLogin = null;
        TaskHandle task = _host.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "",
            () => uidAtLogin = AccountManager.CurrentUser?.Data?.Uid, () => Assert.Fail("login failed")));
        _game.Host.Step();

        LoginRequest sent = LoginRequest.Parser.ParseFrom(Convert.FromBase64String(_functions.Last.Argument));
        Assert.Equal(("device-under-test", LoginRequest.Types.DeviceType.Android), (sent.DeviceUniqueIdentifier, sent.DeviceType));
        _functions.Last.Reply.SetResult(Reply(new LoginResponse { Success = true, User = AccountTests.NewUser("u9") }));
        // Within these two frames the answer has to be handled, the login callback run and the
        // outer login task ended.
        _game.Host.RunFrames(2);

        Assert.Equal("u9", uidAtLogin);
        Assert.False(task.IsRunning, "the login task went on after its call had ended");
    }

    [Fact]
    public void LoginRefusalAndTransportFailureShowThePopupThatLeadsToOnFailed()
    {
        _game.ExpectErrors();
        _game.UseEnglishTexts(("${error.networking}", "The connection was lost."));
        int failed = 0;
        _host.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => Assert.Fail("logged in"), () => failed++));
        _game.Host.Step();
        _functions.Last.Reply.SetResult(Reply(new LoginResponse { Success = false, Message = "under maintenance" }));
        _game.Host.Step();

        // The popup joins the local networking text and the server's message with a line break. It
        // is the last entry, so a refusal shows it after the panel is hidden.
        Assert.Equal("popup The connection was lost.\nunder maintenance", _overlay[^1]);
        Assert.True(failed == 0, "OnFailed ran before the player confirmed the popup");
        Confirm!();
        Assert.Equal(1, failed);

        _host.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => Assert.Fail("logged in"), () => failed++));
        _game.Host.Step();
        _functions.Last.Reply.SetException(new FunctionsException(FunctionsErrorCode.Unavailable, "offline"));
        _game.Host.Step();

        Assert.Contains("Unavailable: offline", _game.Errors);
        // After a transport failure the popup comes before "hide panels", because the error
        // callback runs while the panel is still up. The error's own text goes to the log and not
        // into the popup.
        Assert.Equal(["popup The connection was lost.", "hide panels"], _overlay[^2..]);
        Confirm!();
        Assert.Equal(2, failed);
    }
}
