/*
 * Drives the title scene on the headless loop through its sign-in branches: a game service that
 * signs in or does not, a login refused or lost, sign-ins remembered in Preferences, and the
 * backend's own anonymous sign-in. A test sets the outcome on Server, GameService or BackendAuth,
 * starts the title with RunToButtons or Launch, then taps buttons and steps frames with RunUntil.
 * The outcome has to be set before the tap, because TitleServer reads its settings when the login
 * arrives. Results are read back from Server.Logins, ScenesMovedTo, Preferences and the title's
 * own flags.
 */
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Lobby.Title;
using Ondravel.Services.Auth;
using Ondravel.Services.CrashReports;
using Ondravel.Services.GameServices;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>The title's sign-in: the game service, the server's refusal, remembered ways, the backend's own sign-in.</summary>
public sealed class TitleSignInTests : TitleTest
{
    [Fact]
    public void TheGameServiceSignsInWithAVerifiedTokenAndIsRememberedForTheNextLaunch()
    {
        RunToButtons();
        Tap(Button("GooglePlayButton"), "the game-service button");
        RunUntil(() => ScenesMovedTo.Count == 1, "the game-service sign-in never reached the lobby");

        LoginRequest login = Assert.Single(Server.Logins);
        Assert.Equal(LoginRequest.Types.LoginType.GooglePlay, login.LoginType);
        // The base class gives the game service the player "player-7"; TitleServer takes that
        // subject from the verified token and prefixes "gp-", so this uid shows that the token
        // passed verification.
        Assert.Equal("gp-player-7", AccountManager.CurrentUser?.Data?.Uid);
        Assert.Equal(1, Preferences.GetInt(LoginTitle.AndroidCredentialKey));
        // The id token is a credential, so no log line may contain it.
        Assert.DoesNotContain(Logged, l => l.Message.Contains(login.IdToken, StringComparison.Ordinal));

        // Preferences keep the remembered sign-in across the scene load, so no button is tapped
        // here. The count of 2 below shows that the service is asked again and the old token is
        // not simply reused.
        SceneManager.Load(TitleScene.Name);
        RunUntil(() => ScenesMovedTo.Count == 2, "the next launch did not sign in with the game service by itself");
        Assert.Equal(2, GameService.AuthenticateCount);
        Assert.Equal(LoginRequest.Types.LoginType.GooglePlay, Server.Logins[^1].LoginType);
    }

    [Theory]
    [InlineData(GameServiceOutcome.Cancel)]
    [InlineData(GameServiceOutcome.Fail)]
    public void AGameServiceThatDoesNotSignInSaysSoAndShowsTheButtonsAgain(GameServiceOutcome outcome)
    {
        GameService.Outcome = outcome;
        LoginTitle title = RunToButtons();
        Tap(Button("GooglePlayButton"), "the game-service button");
        RunUntil(() => PopupShows("Sign-in failed."), "no popup after the game service did not sign in");
        // The sign-in counts as running while its popup is open; the flag clears only after the
        // popup is closed and the wait has passed.
        Assert.True(title.isSigningIn, "the sign-in ended before its popup was closed");
        Assert.True(Server.Logins.Count == 0, "a login was sent without a game-service sign-in");

        Tap(Popup.confirmButton, "the popup's button");
        // 3.4 s plus the 1 s limit of the next RunUntil brackets the 3.5 s delay: the buttons must
        // be hidden at 3.4 s and back by about 4.4 s.
        Host.RunSeconds(3.4);
        Assert.False(Shown(title.LoginButtons), "the buttons came back before 3.5 s had passed");
        RunUntil(() => Shown(title.LoginButtons), "the buttons did not come back", seconds: 1);
        Assert.False(title.isSignedIn || title.isSigningIn, "the flags were not cleared after the failed sign-in");
        Assert.Equal(0, Preferences.GetInt(LoginTitle.AndroidCredentialKey));
    }

    [Fact]
    public void ARefusedLoginTriesTheRememberedGameServiceAgainThreeAndAHalfSecondsAfterThePopup()
    {
        Server.RefuseWith = "the server is full";
        LoginTitle title = RunToButtons();
        Tap(Button("GooglePlayButton"), "the game-service button");
        // The popup joins the networking text and the server's message with a line break.
        RunUntil(() => PopupShows("The connection was lost.\nthe server is full"), "the server's refusal was not shown");
        // The game service did sign in, so it is remembered although the game server then refused
        // the login. The automatic retry below depends on this.
        Assert.Equal(1, Preferences.GetInt(LoginTitle.AndroidCredentialKey));

        // Cleared before the popup is closed, so that the retry that follows is accepted.
        Server.RefuseWith = null;
        Tap(Popup.confirmButton, "the popup's button");
        Host.RunSeconds(3.4);
        Assert.True(GameService.AuthenticateCount == 1, "the game service was asked again before 3.5 s had passed");
        RunUntil(() => GameService.AuthenticateCount == 2, "the remembered game service was not tried again", seconds: 1);
        RunUntil(() => ScenesMovedTo.Count == 1, "the second try did not reach the lobby");
        Assert.Equal(2, Server.Logins.Count);
    }

    [Fact]
    public void ALostConnectionShowsTheNetworkPopupAndTheLoopGoesOn()
    {
        Server.FailTransport = true;
        ExpectErrors();
        LoginTitle title = RunToButtons();
        Tap(Button("GuestButton"), "the guest button");
        RunUntil(() => PopupShows("The connection was lost."), "the lost connection was not shown");
        Tap(Popup.confirmButton, "the popup's button");
        RunUntil(() => Shown(title.LoginButtons), "the buttons did not come back after a lost connection");
        // The guest credential stays empty because the login got no answer; a stored one would
        // make the next launch sign in by itself.
        Assert.Equal("", Preferences.GetString(LoginTitle.GuestCredentialKey));
        Assert.Equal(LoginTitle.State.TryUserAuth, title.currentState);
    }

    [Fact]
    public void BothRememberedWaysStartAndTheFirstToSucceedLetsTheTitleOn()
    {
        // Both credentials are in place before the title starts, and Launch is used because
        // RunToButtons would wait for buttons.
        Preferences.SetInt(LoginTitle.AndroidCredentialKey, 1);
        Preferences.SetString(LoginTitle.GuestCredentialKey, "guest-device-under-test");
        Launch();
        RunUntil(() => ScenesMovedTo.Count == 1, "two remembered ways did not sign in");
        // Both logins reach the server, the game service's first, yet the title moves on only
        // once.
        Assert.Equal([LoginRequest.Types.LoginType.GooglePlay, LoginRequest.Types.LoginType.Guest], Server.Logins.Select(l => l.LoginType));
    }

    [Fact]
    public void ABackendSignInWithoutAGameServerAccountDoesNotLeaveTheSignIn()
    {
        LoginTitle title = RunToButtons();
        title.AnonymousLoginWarning();
        Assert.True(Shown(title.WarningBox), "the guest warning box did not open");
        Tap(Button("ContinueButton"), "the warning box's continue button");
        Assert.False(Shown(title.WarningBox), "the guest warning box stayed open");

        // Nothing is expected to happen, so there is no condition to wait for; ten seconds give a
        // wrong move to the lobby time to show.
        Host.RunSeconds(10);
        Assert.True(title.isSignedIn, "the backend's sign-in did not mark the title signed in");
        // isSignedIn alone does not advance the title: the state holds until the game server has
        // given an account, which the guest tap at the end provides.
        Assert.Equal(LoginTitle.State.TryUserAuth, title.currentState);
        Assert.True(ScenesMovedTo.Count == 0, "the title started the game without a game-server account");
        Assert.True(Shown(title.LoginButtons), "the buttons did not come back after a backend-only sign-in");

        BackendUser user = BackendAuth.DefaultInstance.CurrentUser!;
        Assert.Equal(user.UserId, CrashReporter.GetMetadata(LoginTitle.CrashAccountKey));
        Assert.False(string.IsNullOrEmpty(title.GetUserInfo(BackendAuth.DefaultInstance.AppName)?.AuthToken), "the backend's id token was not kept");
        Assert.False(title.isFetchingToken, "the token fetch never ended");

        Tap(Button("GuestButton"), "the guest button");
        RunUntil(() => ScenesMovedTo.Count == 1, "a guest login after the backend sign-in did not reach the lobby");
    }

    [Theory]
    [InlineData(SignInOutcome.Cancel, "Sign-in canceled.")]
    [InlineData(SignInOutcome.Fail, "Sign-in error.")]
    public void AnAnonymousSignInThatDoesNotHappenSaysSo(SignInOutcome outcome, string text)
    {
        BackendAuth.DefaultInstance.AnonymousOutcome = outcome;
        LoginTitle title = RunToButtons();
        title.ContinueToAnonymousLogin();
        RunUntil(() => PopupShows(text), "no popup for an anonymous sign-in that did not happen");
        Assert.False(title.isSignedIn, "an anonymous sign-in that did not happen signed the title in");
    }

    [Fact]
    public void AFailedTokenFetchStillEndsTheWaitAndCrashReportsNameTheBackendUser()
    {
        // Only the token fetch fails; the anonymous sign-in itself succeeds, so there is still a
        // backend user to name in crash reports.
        BackendAuth.DefaultInstance.FaultTokenFetch = true;
        string folder = Path.Combine(Path.GetTempPath(), "ondravel-title-tests", Guid.NewGuid().ToString("N"));
        // Reports go to a folder of this test's own, so the single file found below can only come
        // from the component that throws.
        using var reports = new CrashReportFiles(folder);
        reports.Install();
        CrashReportFiles.Default = reports;
        LoginTitle title = RunToButtons();
        title.AnonymousLogin();
        Host.Step();
        Assert.False(title.isFetchingToken, "a failed token fetch left the title waiting");
        Assert.Equal(BackendAuth.DefaultInstance.CurrentUser!.UserId, reports.UserId);

        ExpectErrors();
        var broken = new Entity("Broken").AddComponent<ThrowingComponent>();
        // One frame runs the throwing Update once, which gives the one report that Assert.Single
        // expects.
        Host.Step();
        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(folder)));
        Assert.Contains("\"account_id\": \"" + reports.UserId + "\"", report);
        // This folder is separate from the one DisposeTest removes, so the test deletes it itself.
        Directory.Delete(folder, recursive: true);
        // The exception is reported without destroying the component that threw it.
        Assert.True(broken.IsAlive());
    }

    private sealed class ThrowingComponent : Component
    {
        protected override void Update() => throw new InvalidOperationException("a fault in the game's code");
    }
}
