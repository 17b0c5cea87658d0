/*
 * Drives Server.Call and the login task against fake functions whose replies the tests settle by
 * hand. The constructor installs the fake and routes the overlay's panel and popup hooks into
 * _overlay, in order, with a flag for each panel that is up. A test either steps the returned
 * enumerator itself or starts it on a TaskHost and steps frames; it sets the reply between steps
 * and then checks the callback, the account and the panels. The later tests cover what can overlap
 * a waiting call: a closed page, other calls, the time limit and another login.
 */
using System.Collections;
using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Core.Tests.Client;

/// <summary>
/// The server, the overlay hooks and the signed-in account are static. Test classes in one xUnit
/// collection do not run in parallel, so they cannot overwrite each other's.
/// </summary>
[Collection(GameDataStatics.Name)]
public sealed class ServerCallTests : IDisposable
{
    private readonly GameState _game = new();
    private readonly FakeFunctions _functions = new();
    /// <summary>
    /// Overlay calls in the order they came. Tests copy the list inside a callback to see what had
    /// happened by then.
    /// </summary>
    private readonly List<string> _overlay = new();
    private readonly TaskHost _host;

    public ServerCallTests()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = _functions;
        ClientOverlay.ShowNetworkingPanel = offUiDim =>
        {
            _overlay.Add(offUiDim ? "show plain panel" : "show blocking panel");
            if (offUiDim)
                PlainShown = true;
            else
                BlockingShown = true;
        };
        // Hiding takes no argument and lowers both flags. A flag that must stay true after one
        // call ends therefore shows that the panel was not hidden, or was shown again afterwards.
        ClientOverlay.HideNetworkingPanel = () =>
        {
            _overlay.Add("hide panels");
            PlainShown = BlockingShown = false;
        };
        ClientOverlay.ShowOneButtonPopup = (text, _, confirm, _) =>
        {
            _overlay.Add("popup " + text);
            // The popup is not answered here. Keeping its action lets a test first check that
            // nothing has run, and then confirm.
            Confirm = confirm;
        };
        _host = new Entity("calls").AddComponent<TaskHost>();
    }

    private Action? Confirm { get; set; }

    private bool PlainShown { get; set; }

    private bool BlockingShown { get; set; }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Replies travel as Base64 text of the Protobuf bytes, the same form in which the tests read
    /// the sent argument.
    /// </summary>
    private static string Reply(IMessage response) => Convert.ToBase64String(response.ToByteArray());

    [Fact]
    public void SuccessfulLoginReplacesTheAccountBeforeTheCompletionAndHidesThePanel()
    {
        var user = TestUsers.NewUser("u7");
        string? seenUid = null;
        List<string>? overlayAtCompletion = null;
        IEnumerator call = global::Ondravel.Game.Core.Client.Server.Call<LoginResponse>(new LoginRequest { IdToken = "token" },
            response =>
            {
                seenUid = AccountManager.CurrentUser?.Data?.Uid;
                // This has to be a copy: the list itself keeps growing, and would later show
                // entries from after the callback.
                overlayAtCompletion = new List<string>(_overlay);
            },
            errors => Assert.Fail("a successful login reported a failure"), offUiDim: false);

        TaskHandle task = _host.StartTask(call);
        Assert.Equal("login", _functions.Last.Name);
        Assert.Equal(new LoginRequest { IdToken = "token" }, LoginRequest.Parser.ParseFrom(Convert.FromBase64String(_functions.Last.Argument)));
        // Frames without an answer must leave the call waiting.
        _game.Host.RunFrames(3);
        Assert.True(task.IsRunning, "the call ended before the server answered");

        _functions.Last.Reply.SetResult(Reply(new LoginResponse { Success = true, User = user }));
        // A single step, because the call has to take up the answer in the very next frame.
        _game.Host.Step();

        Assert.False(task.IsRunning, "the call did not end in the first frame after the answer");
        Assert.Equal("u7", seenUid);
        // The hide is already in the copy, so on success the panel goes before the completion
        // runs. On a transport failure the order is reversed.
        Assert.Equal(["show blocking panel", "hide panels"], overlayAtCompletion);
    }

    [Fact]
    public void RefusedLoginKeepsTheAccountAndPassesTheResponseOn()
    {
        _game.Login(TestUsers.NewUser("before"));
        _functions.ImmediateReply = Reply(new LoginResponse { Success = false, Message = "banned", User = TestUsers.NewUser("other") });
        LoginResponse? received = null;

        // No host is needed here: the reply is there before the first step, so the enumerator has
        // to finish without yielding once.
        IEnumerator call = global::Ondravel.Game.Core.Client.Server.Call<LoginResponse>(new LoginRequest(), r => received = r, null, offUiDim: true);
        Assert.False(call.MoveNext(), "a reply that was there at once was not handled in the first step");

        Assert.Equal("banned", received?.Message);
        // The response also carries the user "other", but a refused login must not put it in
        // place.
        Assert.Equal("before", AccountManager.CurrentUser!.Data!.Uid);
        Assert.Equal(["show plain panel", "hide panels"], _overlay);
    }

    [Fact]
    public void TransportFailureGivesTheRemoteErrorsBeforeThePanelHides()
    {
        List<FunctionsException>? received = null;
        List<string>? overlayAtFailure = null;
        IEnumerator call = global::Ondravel.Game.Core.Client.Server.Call<LoginResponse>(new LoginRequest(),
            _ => Assert.Fail("a failed call completed"),
            errors =>
            {
                received = errors;
                overlayAtFailure = new List<string>(_overlay);
            }, offUiDim: false);
        // The first step sends the request and stops at the wait; there is no call to answer
        // before it.
        call.MoveNext();

        // Of the three inner exceptions the IOException is left out, and the two remote ones are
        // passed on in their order.
        _functions.Last.Reply.SetException(new AggregateException(
            new FunctionsException(FunctionsErrorCode.Unavailable, "no route"),
            new IOException("not a remote error"),
            new FunctionsException(FunctionsErrorCode.Internal, "server fell over")));
        Assert.False(call.MoveNext());

        Assert.Equal(["no route", "server fell over"], received!.Select(e => e.Message));
        // At the time of the callback the panel is still up; the hide follows as the last entry.
        Assert.Equal(["show blocking panel"], overlayAtFailure);
        Assert.Equal("hide panels", _overlay[^1]);
        Assert.Null(AccountManager.CurrentUser);
    }

    [Fact]
    public void ResponseTypeWithoutAFunctionFailsAtOnceAndSendsNothing()
    {
        _game.ExpectErrors();
        List<FunctionsException>? received = null;

        IEnumerator call = global::Ondravel.Game.Core.Client.Server.Call<GetRankerInfoResponse>(new GetRankerInfoRequest(), _ => Assert.Fail("completed"), e => received = e, false);

        // The missing name is noticed before a panel is shown or a request is sent, so there is
        // nothing to wait for or to hide. The failure callback still runs, with an empty list and
        // not null.
        Assert.False(call.MoveNext(), "a call without a function name kept running");
        Assert.Empty(received!);
        Assert.Empty(_functions.Calls);
        Assert.Empty(_overlay);
        Assert.Contains("Function name is not in the list for GetRankerInfoResponse", _game.Errors);
    }

    [Fact]
    public void DefaultRequestIsSentEmptyAndAnEmptyReplyParsesToDefaults()
    {
        _functions.ImmediateReply = "";
        LoginResponse? received = null;

        IEnumerator call = global::Ondravel.Game.Core.Client.Server.Call<LoginResponse>(new LoginRequest(), r => received = r, null, false);
        call.MoveNext();

        // A request with all fields at their defaults serializes to no bytes, so its Base64 text
        // has no characters.
        Assert.Equal("", _functions.Last.Argument);
        // The parsed response has Success false, so it counts as a refusal: the completion runs,
        // but no account is set.
        Assert.False(received!.Success);
        Assert.Null(AccountManager.CurrentUser);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("/////w==")]
    public void UnreadableReplyEndsAsAFailure(string reply)
    {
        _game.ExpectErrors();
        _functions.ImmediateReply = reply;
        List<FunctionsException>? received = null;

        IEnumerator call = global::Ondravel.Game.Core.Client.Server.Call<LoginResponse>(new LoginRequest(), _ => Assert.Fail("an unreadable reply completed"), e => received = e, false);
        call.MoveNext();

        // The reply did arrive, so no remote error exists. The call makes one DataLoss error
        // itself and ends on the failure path, which also releases the panel.
        Assert.Equal(FunctionsErrorCode.DataLoss, Assert.Single(received!).ErrorCode);
        Assert.Equal("hide panels", _overlay[^1]);
    }

    [Fact]
    public void WithoutAServerTheCallFailsAsUnavailable()
    {
        // Takes away the fake that the constructor installed. The call has to turn the missing
        // service into one Unavailable error instead of throwing.
        global::Ondravel.Game.Core.Client.Server.Functions = null;
        List<FunctionsException>? received = null;

        IEnumerator call = global::Ondravel.Game.Core.Client.Server.Call<LoginResponse>(new LoginRequest(), _ => Assert.Fail("completed"), e => received = e, false);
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
        _functions.Last.Reply.SetResult(Reply(new LoginResponse { Success = true, User = TestUsers.NewUser("u9") }));
        // The second frame leaves the login task room to end after the call it waits on.
        _game.Host.RunFrames(2);

        // The uid was read inside the login callback, so u9 shows that the account had been
        // replaced by then.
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

        // A refusal puts the server's message on a second line. The transport failure further down
        // shows the general text alone and leaves its detail to the error log.
        Assert.Equal("popup The connection was lost.\nunder maintenance", _overlay[^1]);
        Assert.True(failed == 0, "OnFailed ran before the player confirmed the popup");
        Confirm!();
        Assert.Equal(1, failed);

        _host.StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => Assert.Fail("logged in"), () => failed++));
        _game.Host.Step();
        _functions.Last.Reply.SetException(new FunctionsException(FunctionsErrorCode.Unavailable, "offline"));
        _game.Host.Step();

        Assert.Contains("Unavailable: offline", _game.Errors);
        // The failure callback runs before the panel hides, so the popup comes first here. After
        // the refusal above the popup was last, because a completed call hides its panel before
        // its callback.
        Assert.Equal(["popup The connection was lost.", "hide panels"], _overlay[^2..]);
        Confirm!();
        Assert.Equal(2, failed);
    }

    // One call of each kind against the fake server, signed in as "before": how the test answers (or does not),
    // whether the calling page is closed first, then the callback seen, the account's uid afterwards, and the
    // frames stepped after the answer. Every call must end with no panel left up.
    public static TheoryData<string, string, bool, string, string> Outcomes => new()
    {
        // case, answer, caller closed first, callback, uid afterwards
        { "success", "login ok", false, "complete success", "after" },
        { "refusal", "login refused", false, "complete refused", "before" },
        { "transport failure", "unavailable", false, "failure Unavailable", "before" },
        { "unreadable reply", "garbage", false, "failure DataLoss", "before" },
        { "missing entry", "none: ranker info", false, "failure (none)", "before" },
        { "time limit", "never", false, "failure DeadlineExceeded", "before" },
        { "caller stopped", "login ok", true, "", "after" },
        { "caller stopped, failure", "unavailable", true, "", "before" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EveryCallEndsInOneCallbackAndReleasesItsPanel(string name, string answer, bool closeCaller, string expectedCallback, string expectedUid)
    {
        _game.ExpectErrors();
        _game.Login(TestUsers.NewUser("before"));
        // Short enough for the "never" row to run out within the frames stepped below.
        global::Ondravel.Game.Core.Client.Server.TimeLimitSeconds = 1f;
        var callbacks = new List<string>();
        var page = new Entity("page");
        TaskHost host = page.AddComponent<TaskHost>();
        // The "none" row asks for a response type that has no function name. Both branches write
        // their callbacks as the texts in the expected column, with "(none)" for an empty error
        // list.
        IEnumerator call = answer.StartsWith("none", StringComparison.Ordinal)
            ? global::Ondravel.Game.Core.Client.Server.Call<GetRankerInfoResponse>(new GetRankerInfoRequest(), _ => callbacks.Add("complete"),
                e => callbacks.Add("failure " + (e.Count == 0 ? "(none)" : string.Join(",", e.Select(x => x.ErrorCode)))), false)
            : global::Ondravel.Game.Core.Client.Server.Call<LoginResponse>(new LoginRequest(), r => callbacks.Add("complete " + (r.Success ? "success" : "refused")),
                e => callbacks.Add("failure " + (e.Count == 0 ? "(none)" : string.Join(",", e.Select(x => x.ErrorCode)))), false);
        host.StartTask(call);
        _game.Host.Step();
        // Destroying the page stops its task while the call is still waiting. No callback may run
        // after that, yet a successful login must still replace the account and the panel must
        // still go.
        if (closeCaller)
            page.Destroy();
        _game.Host.Step();

        // Two rows match no case: "never" leaves its reply unset, and the ranker info row has no
        // call to answer.
        switch (answer)
        {
            case "login ok":
                _functions.Last.Reply.SetResult(Reply(new LoginResponse { Success = true, User = TestUsers.NewUser("after") }));
                break;
            case "login refused":
                _functions.Last.Reply.SetResult(Reply(new LoginResponse { Success = false, Message = "no" }));
                break;
            case "unavailable":
                _functions.Last.Reply.SetException(new FunctionsException(FunctionsErrorCode.Unavailable, "offline"));
                break;
            case "garbage":
                _functions.Last.Reply.SetResult("not base64 at all!");
                break;
        }
        _game.Host.RunFrames(answer == "never" ? 70 : 3);

        // The callbacks are joined into one text, so a second callback fails the row just as a
        // missing one does.
        Assert.True(string.Join(";", callbacks) == expectedCallback, name + ": the callbacks were \"" + string.Join(";", callbacks) + "\", not \"" + expectedCallback + "\"");
        Assert.True(AccountManager.CurrentUser!.Data!.Uid == expectedUid, name + ": the account is " + AccountManager.CurrentUser.Data.Uid);
        Assert.False(PlainShown || BlockingShown, name + ": a waiting panel stayed up after the call had ended");
        // The counts have to be back at zero as well, since the flags alone would not show a hold
        // left behind.
        Assert.Equal((0, 0), NetworkingPanelHold.Held);
    }

    [Fact]
    public void APanelStaysUpUntilTheLastCallHoldingItHasEnded()
    {
        // Both callbacks are null in these calls, so a call has to end properly with nobody
        // listening.
        IEnumerator first = global::Ondravel.Game.Core.Client.Server.Call<SetNicknameResponse>(new SetNicknameRequest(), null, null, offUiDim: false);
        IEnumerator second = global::Ondravel.Game.Core.Client.Server.Call<SetNicknameResponse>(new SetNicknameRequest(), null, null, offUiDim: false);
        IEnumerator plain = global::Ondravel.Game.Core.Client.Server.Call<SetNicknameResponse>(new SetNicknameRequest(), null, null, offUiDim: true);
        _host.StartTask(first);
        _host.StartTask(second);
        _host.StartTask(plain);

        // The calls are answered in the order they were started. After this one the blocking panel
        // has one holder left, and the plain panel still has its own.
        _functions.Calls[0].Reply.SetResult("");
        _game.Host.Step();
        Assert.True(BlockingShown, "the first call to end hid the panel of a call still waiting");

        _functions.Calls[1].Reply.SetResult("");
        _game.Host.Step();
        Assert.False(BlockingShown, "the blocking panel stayed up after both of its calls had ended");
        // The end of the last blocking call must not take the plain panel with it, although the
        // hide hook lowers both.
        Assert.True(PlainShown, "ending the blocking calls hid the plain panel of a call still waiting");

        _functions.Calls[2].Reply.SetResult("");
        _game.Host.Step();
        Assert.False(PlainShown, "the plain panel stayed up after its call had ended");
    }

    [Fact]
    public void AReplyAfterTheTimeLimitIsLoggedAndNotApplied()
    {
        _game.ExpectErrors();
        Account account = _game.Login(TestUsers.NewUser("before"));
        global::Ondravel.Game.Core.Client.Server.TimeLimitSeconds = 0.5f;
        List<FunctionsException>? errors = null;
        _host.StartTask(global::Ondravel.Game.Core.Client.Server.Call<SetNicknameResponse>(new SetNicknameRequest { Nickname = "late" }, _ => Assert.Fail("an overdue call completed"), e => errors = e, false));

        // These frames carry the clock past the half-second limit before any reply is set.
        _game.Host.RunFrames(40);
        Assert.Equal(FunctionsErrorCode.DeadlineExceeded, Assert.Single(errors!).ErrorCode);
        _functions.Last.Reply.SetResult(Reply(new SetNicknameResponse { Success = true, Nickname = "late" }));
        _game.Host.RunFrames(2);

        Assert.NotEqual("late", account.Nickname);
        // The call has already ended with its error, but the late reply is still noticed. It is
        // logged, and its nickname does not reach the account.
        Assert.Contains(_game.Warnings, w => w.Contains("came after the time limit", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAnswerForAnAccountThatALaterLoginReplacedIsNotApplied()
    {
        _game.Login(TestUsers.NewUser("first"));
        string? completed = null;
        _host.StartTask(global::Ondravel.Game.Core.Client.Server.Call<SetNicknameResponse>(new SetNicknameRequest(), r => completed = r.Nickname, null, false));
        // The call began under "first", so its answer belongs to that account even though "second"
        // is signed in when it arrives.
        Account second = _game.Login(TestUsers.NewUser("second"));

        _functions.Last.Reply.SetResult(Reply(new SetNicknameResponse { Success = true, Nickname = "meant for first" }));
        _game.Host.Step();

        Assert.NotEqual("meant for first", second.Nickname);
        // The caller still gets the response; what is left out is the change to the account.
        Assert.Equal("meant for first", completed);
        Assert.Contains(_game.Warnings, w => w.Contains("a later login replaced", StringComparison.Ordinal));
    }
}
