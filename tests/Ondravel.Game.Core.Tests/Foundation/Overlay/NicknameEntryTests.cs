/*
 * Plays the first-time nickname flow against a fake server. The constructor starts the flow, so
 * each test begins with the name popup open; Enter types a name and leads to the yes/no question
 * on Popup, and confirming sends the request that Answer or an exception then settles. The flow
 * loops back to the name popup until a name is accepted, and only then does _finished become true.
 */
using System.Collections;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Core.Tests.Foundation.Overlay;

public sealed class NicknameEntryTests : OverlayTest
{
    private readonly FakeFunctions _server = new();
    private readonly Runner _runner;
    private bool _finished;

    public NicknameEntryTests()
    {
        UseEnglishTexts(
            ("${common.yes}", "Yes"),
            ("${common.no}", "No"),
            ("${popup.enter.name.firstTime}", "Your name?"),
            ("${popup.enter.name.confirm}", "Call you {0}?"),
            ("${error.networking}", "Connection lost."));
        // The fake server and the user are in place before the flow starts, because the request is
        // built from this user's id and number.
        global::Ondravel.Game.Core.Client.Server.Functions = _server;
        AccountManager.SetUser(new global::GameData.User { Uid = "u1", Uxt = 77, Wallet = new(), DailyProducts = new() });
        _runner = Entity.Create<Runner>();
        _runner.StartTask(Then(UIInputName.FirstTime(), () => _finished = true));
        Host.Step();
    }

    private TextInputPopup Input => Overlay.textInputPopup!;

    [Fact]
    public void ADeclinedConfirmationAsksAgainWithoutSending()
    {
        Enter("Ada");
        Assert.Equal("Call you Ada?", Popup.description!.Text);
        Tap(Popup.declineButton, "no");
        Host.RunFrames(2);

        Assert.Empty(_server.Calls);
        Assert.True(Shown(Input), "declining the name did not ask again");
        Assert.Equal("", Input.inputField!.Text);
        // A first name is required, so the popup offers no way out.
        Assert.False(Shown(Input.declineButton), "the first name can be cancelled");
    }

    [Fact]
    public void ARefusedNameAsksAgainAndTheFlowEndsOnlyWhenOneIsAccepted()
    {
        Enter("Admin");
        Tap(Popup.confirmButton, "yes");
        Host.RunFrames(2);
        Assert.Single(_server.Calls);
        // The request travels as base64 text around a protobuf message, so it is unpacked the same
        // way to check its fields.
        var request = SetNicknameRequest.Parser.ParseFrom(Convert.FromBase64String(_server.Last.Argument));
        Assert.Equal(("u1", 77, "Admin"), (request.Uid, request.Uxt, request.Nickname));

        Answer(new SetNicknameResponse { Success = false, Message = "That name is taken." });
        // A refusal shows the general network text first and the server's own message on a second
        // line.
        Assert.Equal("Connection lost.\nThat name is taken.", Popup.description!.Text);
        Tap(Popup.confirmButton, "OK");
        Host.RunFrames(2);
        Assert.False(_finished, "the flow ended with a refused name");

        Enter("Ada");
        Tap(Popup.confirmButton, "yes");
        Host.RunFrames(2);
        Assert.Equal(2, _server.Calls.Count);
        Answer(new SetNicknameResponse { Success = true, Nickname = "Ada" });
        Assert.True(_finished, "the flow did not end once the name was accepted");
    }

    [Fact]
    public void ALostConnectionShowsTheNetworkMessageAndAsksAgain()
    {
        Enter("Ada");
        Tap(Popup.confirmButton, "yes");
        Host.RunFrames(2);
        // Fails the call itself instead of answering it; with no server message, the network text
        // stands alone.
        _server.Last.Reply.SetException(new FunctionsException(FunctionsErrorCode.Unavailable, "offline"));
        Host.RunFrames(2);

        Assert.Equal("Connection lost.", Popup.description!.Text);
        Tap(Popup.confirmButton, "OK");
        Host.RunFrames(3);
        Assert.True(Shown(Input), "the name is not asked again after a lost connection");
        Assert.False(_finished, "the flow ended without a name");
    }

    /// <summary>
    /// Needs the name popup to be up. It ends at the confirmation question, with nothing sent yet.
    /// </summary>
    private void Enter(string name)
    {
        Assert.True(Shown(Input), "the name popup is not up");
        UIInput.TypeText(name);
        Host.Step();
        Tap(Input.confirmButton, "the name's confirm button");
        Host.Step();
    }

    /// <summary>
    /// Completes the latest call in the encoding the real reply uses, then runs frames so the
    /// waiting flow can pick it up.
    /// </summary>
    private void Answer(IMessage response)
    {
        _server.Last.Reply.SetResult(Convert.ToBase64String(response.ToByteArray()));
        Host.RunFrames(3);
    }

    private static IEnumerator Then(IEnumerator task, Action then)
    {
        yield return task;
        then();
    }

    private sealed class Runner : Component
    {
    }
}
