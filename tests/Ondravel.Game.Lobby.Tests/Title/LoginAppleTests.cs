/*
 * Drives LoginApple without a phone: the constructor replaces its static client factory, platform
 * check and Game Center with scripted objects before a test touches LoginApple.Instance. A login
 * is started with StartTask and advanced frame by frame through RunUntil or Host.Step. Its outcome
 * is read from the two counters, the popup, the logins the test server received and the stored
 * preferences. The nonce, digest and token helpers are called directly.
 */
using System.Text;
using Ondravel.Engine.Device;
using Ondravel.Game.Lobby.Title;
using Ondravel.Services.GameServices;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>The Apple and Game Center logins against scripted platform clients, and their nonce and token helpers.</summary>
public sealed class LoginAppleTests : TitleTest
{
    private readonly ScriptedAppleClient _apple = new();
    private readonly ScriptedGameCenter _gameCenter = new();
    /// <summary>
    /// Counts of the success and failure actions. Counting, rather than setting a flag, lets a test
    /// notice an action that ran twice.
    /// </summary>
    private int _succeeded;
    private int _failed;

    public LoginAppleTests()
    {
        // The factory hands out the same object each time, so a test can script the answers
        // beforehand and Prepared can compare by reference.
        LoginApple.CreateAppleClient = () => _apple;
        LoginApple.PlatformSupportsAppleSignIn = () => true;
        LoginApple.GameCenter = _gameCenter;
        _ = Overlay;
    }

    [Fact]
    public void TheRawNonceIsThirtyTwoCharactersOfTheSetAndNeverW()
    {
        var seen = new HashSet<string>();
        // 200 draws of 32 characters give 6,400 chances for a wrong character to turn up, where a
        // single draw could miss one. A repeated nonce would leave the set smaller than 200.
        for (int i = 0; i < 200; i++)
        {
            string nonce = LoginApple.GenerateRandomString(32);
            Assert.Equal(32, nonce.Length);
            Assert.True(nonce.All(c => LoginApple.NonceCharacters.Contains(c)), "a nonce holds a character outside the set: " + nonce);
            Assert.DoesNotContain('W', nonce);
            seen.Add(nonce);
        }
        Assert.True(seen.Count == 200, "random nonces repeated");
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => LoginApple.GenerateRandomString(0));
        // Only the start is compared, because ArgumentOutOfRangeException may add the parameter's
        // name and value to its message.
        Assert.StartsWith("Expected nonce to have positive length", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    public void TheNonceDigestIsTheLowerCaseSha256OfItsUtf8(string raw, string digest) =>
        Assert.Equal(digest, LoginApple.GenerateSHA256NonceFromRawNonce(raw));

    [Fact]
    public void TheTokenRecordsAreCompactJsonInFieldOrderInStandardBase64()
    {
        // Only name and sub are set, yet locale and picture are expected too: fields left alone
        // are written with their defaults, not dropped.
        string gameCenter = LoginApple.Base64Json(new IdTokenGameCenter { name = "Kim", sub = "G:123" });
        Assert.Equal("{\"locale\":\"en\",\"picture\":\"\",\"name\":\"Kim\",\"sub\":\"G:123\"}", Encoding.UTF8.GetString(Convert.FromBase64String(gameCenter)));
        // Convert.FromBase64String ignores white space, so only this exact comparison rules out
        // line breaks in the token.
        Assert.Equal("eyJsb2NhbGUiOiJlbiIsInBpY3R1cmUiOiIiLCJuYW1lIjoiS2ltIiwic3ViIjoiRzoxMjMifQ==", gameCenter);
        string apple = LoginApple.Base64Json(new IdTokenAppleId { user = "001.abc" });
        Assert.Equal("{\"locale\":\"en\",\"user\":\"001.abc\"}", Encoding.UTF8.GetString(Convert.FromBase64String(apple)));
    }

    [Fact]
    public void ACancelledSignInWithAppleShowsTheErrorThenTheFailureAndSendsNothing()
    {
        LoginApple login = Prepared();
        // No Credential was scripted, so the client answers with its default error, whose text
        // makes up the first popup.
        login.StartTask(login.Login(() => _succeeded++, () => _failed++));
        RunUntil(() => PopupShows("[Canceled]\nThe user canceled the sign-in."), "the cancelled sign-in's error was not shown");
        // The error is confirmed before the failure message is awaited. By the time that message
        // shows, the failure action must have run exactly once.
        Tap(Popup.confirmButton, "the error popup's button");
        RunUntil(() => PopupShows("Sign in with Apple failed."), "the Apple sign-in failure was not shown");
        Assert.True(_failed == 1 && _succeeded == 0, "a cancelled sign-in ended with " + _succeeded + " successes and " + _failed + " failures");
        Assert.True(Server.Logins.Count == 0, "a cancelled Apple sign-in sent a login");
        // A SHA-256 digest has 64 hexadecimal digits, so the client was handed a digest, and it
        // was asked just once.
        Assert.Equal(64, Assert.Single(_apple.Nonces).Length);
    }

    [Fact]
    public void ARevokedAppleCredentialDoesNotSignInSilently()
    {
        // The stored identifier is what leads the silent sign-in to ask for the credential's
        // state; without one it ends at once and StateRequests would stay 0.
        Preferences.SetString(LoginApple.apple_user_id_key, "001.abc");
        _apple.State = AppleCredentialState.Revoked;
        LoginApple login = LoginApple.Instance;
        login.StartTask(login.InitializeAppleSignIn(() => _succeeded++, () => _failed++));
        RunUntil(() => _failed == 1, "a revoked credential did not end in the failure action");
        Assert.Equal(1, _apple.StateRequests);
        Assert.True(Server.Logins.Count == 0 && _succeeded == 0, "a revoked Apple credential sent a login");
    }

    [Fact]
    public void AnAuthorisedAppleCredentialLogsInWithItsRecordAndTheServerRefusesIt()
    {
        // State keeps its default, Authorized, so the stored identifier alone is enough to build
        // the login record.
        Preferences.SetString(LoginApple.apple_user_id_key, "001.abc");
        LoginApple login = LoginApple.Instance;
        login.StartTask(login.InitializeAppleSignIn(() => _succeeded++, () => _failed++));
        RunUntil(() => PopupShows("The connection was lost.\nthis sign-in is not supported"), "the server's refusal was not shown");
        LoginRequest request = Assert.Single(Server.Logins);
        Assert.Equal(LoginRequest.Types.LoginType.AppleId, request.LoginType);
        Assert.Equal(LoginApple.Base64Json(new IdTokenAppleId { user = "001.abc" }), request.IdToken);
        Tap(Popup.confirmButton, "the refusal's button");
        Assert.True(_failed == 1 && _succeeded == 0, "a refused Apple login did not end in the failure action");
    }

    [Fact]
    public void AnInteractiveSignInRemembersTheUserAndStillLogsInWhenTheBackendRefusesTheCredential()
    {
        _apple.Credential = new AppleCredential(true, "001.xyz", "identity"u8.ToArray(), "code"u8.ToArray());
        LoginApple login = Prepared();
        login.StartTask(login.Login(() => _succeeded++, () => _failed++));
        // Waits only until the request is sent; the server's answer to it plays no part in this
        // test.
        RunUntil(() => Server.Logins.Count == 1, "no login followed the Apple sign-in");
        Assert.Equal("001.xyz", Preferences.GetString(LoginApple.apple_user_id_key));
        Assert.Equal(LoginApple.Base64Json(new IdTokenAppleId { user = "001.xyz" }), Server.Logins[0].IdToken);
        // No backend user exists although the login went out, so the game login depends on the
        // Apple user identifier and not on the backend accepting the token.
        Assert.Null(Ondravel.Services.Auth.BackendAuth.DefaultInstance.CurrentUser);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GameCenterLogsInWithThePlayersRecordOnlyWhenItAccepts(bool accepts)
    {
        _gameCenter.Accepts = accepts;
        LoginApple login = LoginApple.Instance;
        login.StartTask(login.QuickLoginGameCenter(() => _succeeded++, () => _failed++));
        // An accepted login may stop at a popup before either action runs, so a popup ends the
        // wait as well.
        RunUntil(() => _failed + _succeeded > 0 || Shown(Popup), "the Game Center login never ended");
        if (!accepts)
        {
            Assert.True(_failed == 1 && Server.Logins.Count == 0, "a refused Game Center sent a login");
            // NeverSignedIn is also the fallback, so a missing key and that stored value both
            // pass, while a remembered player name fails.
            Assert.Equal(LoginApple.NeverSignedIn, Preferences.GetString(LoginApple.gamecenter_user_key, LoginApple.NeverSignedIn));
            return;
        }
        LoginRequest request = Assert.Single(Server.Logins);
        Assert.Equal(LoginRequest.Types.LoginType.GameCenter, request.LoginType);
        // This is the token for the scripted player's default name and id, "Kim" and "G:123", the
        // same text the token record test decodes.
        Assert.Equal("eyJsb2NhbGUiOiJlbiIsInBpY3R1cmUiOiIiLCJuYW1lIjoiS2ltIiwic3ViIjoiRzoxMjMifQ==", request.IdToken);
        Assert.Equal("Kim", Preferences.GetString(LoginApple.gamecenter_user_key));
    }

    [Fact]
    public void OnThisComputerAppleSignInIsNotOffered()
    {
        // Must come before InitializeAppleSignIn, because the constructor made the platform check
        // answer true.
        LoginApple.ResetPlatform();
        LoginApple login = LoginApple.Instance;
        login.StartTask(login.InitializeAppleSignIn(() => _succeeded++, () => _failed++));
        Host.Step();
        Assert.True(_failed == 1 && !login.IsAppleAuthAvailable(), "Sign in with Apple was offered on a computer");
    }

    // The client made, with no stored identifier, so the silent sign-in ends at once.
    private LoginApple Prepared()
    {
        LoginApple login = LoginApple.Instance;
        // Null actions keep this silent attempt out of the counters, so they still stand at 0 when
        // the test starts its own login.
        login.StartTask(login.InitializeAppleSignIn(null, null));
        Host.Step();
        // Confirms that one frame was enough for the scripted client to be in place before a test
        // calls Login.
        Assert.Same(_apple, login.appleAuthManager);
        return login;
    }
}
