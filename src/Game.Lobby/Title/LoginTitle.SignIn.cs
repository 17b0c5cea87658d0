using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Services.Auth;
using Ondravel.Services.CrashReports;
using Ondravel.Services.GameServices;

namespace Ondravel.Game.Lobby.Title;

// The sign-in: a guest or game-service login to the game server, remembered on the device for the next launches,
// and the watch on the backend's own authentication (crash-report user, id-token fetches).
public sealed partial class LoginTitle
{
    public const string GuestCredentialKey = "credentials.guest.userid";
    public const string AndroidCredentialKey = "credentials.android.userid";
    public const string CrashAccountKey = "account_id";

    /// <summary>
    /// A game-server login of this title succeeded. The start-up leaves the sign-in only then: the backend's own
    /// sign-in also sets <see cref="isSignedIn"/> but gives no game-server account, which the final step needs, and
    /// an account left from an earlier pass through the title does not count either.
    /// </summary>
    public bool IsLoggedInGameServer;

    // Sign-ins started by this title, so the sign-in loop notices one that began and ended between two of its checks.
    private int _signInsStarted;

    private readonly Dictionary<string, UserInfo> _userByAuth = new(StringComparer.Ordinal);
    private BackendAuth? _backendAuth;

    /// <summary>What the title last saw of one backend app's authentication.</summary>
    public sealed class UserInfo
    {
        public BackendUser? User { get; set; }

        /// <summary>The last id token fetched for <see cref="User"/>; never logged or shown.</summary>
        public string AuthToken { get; set; } = "";
    }

    /// <summary>The backend authentication the title watches; none before the service start-up or after the title ended.</summary>
    public BackendAuth? BackendAuthInstance => _backendAuth;

    /// <summary>What the title saw of the authentication of the backend app <paramref name="appName"/>; none when it saw nothing.</summary>
    public UserInfo? GetUserInfo(string appName) => _userByAuth.GetValueOrDefault(appName);

    private bool CanLeaveSignIn => isSignedIn && IsLoggedInGameServer;

    private IEnumerator TryUserAuth()
    {
        while (true)
        {
            if (CanLeaveSignIn)
            {
                SetShown(LoginButtons, false);
                yield break;
            }
            int startedBefore = _signInsStarted;
            yield return CheckCredential();
            SetShown(slider?.Entity, false);
            SetShown(LoginButtons, true);
            // A sign-in may start and end between two checks (an answer that came at once): it counts as started.
            while (!isSigningIn && _signInsStarted == startedBefore)
                yield return null;
            SetShown(LoginButtons, false);
            SetShown(slider?.Entity, true);
            SetText(ProgressText, TextTranslation.TryTranslation("${title.logging_in}"));
            while (isSigningIn)
                yield return null;
            yield return new WaitForRealSeconds(0.5f);
            if (CanLeaveSignIn)
                continue;
            yield return new WaitForRealSeconds(3f);
        }
    }

    /// <summary>Starts the sign-ins this device remembers; both may start.</summary>
    public IEnumerator CheckCredential()
    {
        if (!IsLoggedInGameServer && Preferences.GetInt(AndroidCredentialKey, 0) != 0)
            SocialLoginGooglePlay();
        if (Preferences.GetString(GuestCredentialKey, "").Length != 0)
            OnLoginButton();
        yield break;
    }

    /// <summary>The guest button: a game-server login that the server recognises by the device.</summary>
    public void OnLoginButton()
    {
        BeginSignIn();
        StartTask(AccountManager.Login(LoginRequest.Types.LoginType.Guest, "",
            () =>
            {
                OnGameServerLogin();
                Preferences.SetString(GuestCredentialKey, AccountManager.CurrentUser?.Data?.Uid ?? "");
                Preferences.Save();
            },
            OnSignInFailed));
    }

    /// <summary>The game-service button: the phone's game service signs the player in, then the game server checks its token.</summary>
    public void SocialLoginGooglePlay()
    {
        BeginSignIn();
        LocalGameService? service = LocalGameService.Default;
        if (service is null)
        {
            Log.Warning("There is no game service to sign in with.");
            ShowGameServiceFailure();
            return;
        }
        if (service.IsAuthenticated)
            SignOut();
        service.Authenticate((authenticated, why) =>
        {
            if (authenticated)
            {
                SocialLoginSuccessGooglePlay();
                return;
            }
            Log.Warning("The game service did not sign the player in: " + why);
            ShowGameServiceFailure();
        });
    }

    public void SocialLoginSuccessGooglePlay()
    {
        string idToken = LocalGameService.Default?.GetIdToken() ?? "";
        Preferences.SetInt(AndroidCredentialKey, 1);
        Preferences.Save();
        StartTask(LoginGameServerWithGooglePlay(idToken, OnGameServerLogin, OnSignInFailed));
    }

    public IEnumerator LoginGameServerWithGooglePlay(string idToken, Action onGameServerLogin, Action onFailed)
    {
        yield return AccountManager.Login(LoginRequest.Types.LoginType.GooglePlay, idToken, onGameServerLogin, onFailed);
    }

    /// <summary>Signs the player out of the game service.</summary>
    public void SignOut() => LocalGameService.Default?.SignOut();

    public void OnClickAppleSignIn()
    {
        BeginSignIn();
        StartTask(LoginApple.Instance.Login(OnGameServerLogin, OnSignInFailed));
    }

    public void OnClickGameCenter()
    {
        BeginSignIn();
        StartTask(LoginApple.Instance.QuickLoginGameCenter(OnGameServerLogin, OnSignInFailed));
    }

    /// <summary>Takes the backend's authentication, signs out whoever it still holds, watches it, and prepares the game service.</summary>
    public void InitializeBackendAuth()
    {
        ForgetBackendAuth();
        _backendAuth = BackendAuth.DefaultInstance;
        _backendAuth.SignOut();
        _backendAuth.StateChanged += BackendAuthStateChanged;
        _backendAuth.IdTokenChanged += BackendAuthTokenChanged;
        if (LocalGameService.Default is { } service)
        {
            service.Configure(requestIdToken: true);
            service.Activate();
        }
    }

    public void BackendAuthStateChanged(object? sender, EventArgs args)
    {
        if (_backendAuth is null || !ReferenceEquals(sender, _backendAuth))
            return;
        string app = _backendAuth.AppName;
        UserInfo info = _userByAuth.GetValueOrDefault(app) ?? new UserInfo();
        BackendUser? current = _backendAuth.CurrentUser;
        if (ReferenceEquals(current, info.User))
            return;
        bool signedIn = current is not null;
        if (!signedIn && info.User is not null)
            isSignedIn = false;
        info.User = current;
        _userByAuth[app] = info;
        if (current is not null)
        {
            if (CrashReportFiles.Default is { } reports)
                reports.UserId = current.UserId;
            CrashReporter.SetMetadata(CrashAccountKey, current.UserId);
            isSignedIn = true;
        }
    }

    public void BackendAuthTokenChanged(object? sender, EventArgs args)
    {
        if (_backendAuth is null || !ReferenceEquals(sender, _backendAuth) || _backendAuth.CurrentUser is not { } user)
            return;
        isFetchingToken = true;
        Task<string> fetch;
        try
        {
            fetch = user.TokenAsync(forceRefresh: false);
        }
        catch (Exception e)
        {
            fetch = Task.FromException<string>(e);
        }
        StartTask(FinishTokenFetch(fetch, _backendAuth.AppName));
    }

    /// <summary>Shows the guest warning box.</summary>
    public void AnonymousLoginWarning() => SetShown(WarningBox, true);

    public void CancelToAnonymousLogin() => SetShown(WarningBox, false);

    public void ContinueToAnonymousLogin()
    {
        SetShown(WarningBox, false);
        AnonymousLogin();
    }

    /// <summary>A backend-only anonymous sign-in; it gives no game-server account, so the sign-in goes on after it.</summary>
    public void AnonymousLogin()
    {
        BeginSignIn();
        Task<BackendUser> signIn;
        try
        {
            signIn = (_backendAuth ?? throw new InvalidOperationException("the backend's authentication is not started")).SignInAnonymouslyAsync();
        }
        catch (Exception e)
        {
            signIn = Task.FromException<BackendUser>(e);
        }
        StartTask(FinishAnonymousLogin(signIn));
    }

    private IEnumerator FinishTokenFetch(Task<string> fetch, string app)
    {
        while (!fetch.IsCompleted)
            yield return null;
        UserInfo info = _userByAuth.GetValueOrDefault(app) ?? new UserInfo();
        if (fetch.IsCompletedSuccessfully)
            info.AuthToken = fetch.Result;
        else
            Log.Warning("The backend's id token could not be fetched.");
        _userByAuth[app] = info;
        isFetchingToken = false;
    }

    private IEnumerator FinishAnonymousLogin(Task<BackendUser> signIn)
    {
        while (!signIn.IsCompleted)
            yield return null;
        isSigningIn = false;
        if (signIn.IsCanceled)
            ShowErrorMessage("Sign-in canceled.", "", null);
        else if (signIn.IsFaulted)
            ShowErrorMessage("Sign-in error.", "", null);
        else
            isSignedIn = true;
    }

    private void BeginSignIn()
    {
        isSigningIn = true;
        _signInsStarted++;
    }

    private void ShowGameServiceFailure() =>
        ShowErrorMessage(TextTranslation.TryTranslation("${title.login.failed}"), "", OnSignInFailed);

    private void OnGameServerLogin()
    {
        IsLoggedInGameServer = true;
        isSignedIn = true;
        isSigningIn = false;
    }

    private void OnSignInFailed()
    {
        isSignedIn = false;
        isSigningIn = false;
    }

    private void ForgetBackendAuth()
    {
        if (_backendAuth is null)
            return;
        _backendAuth.StateChanged -= BackendAuthStateChanged;
        _backendAuth.IdTokenChanged -= BackendAuthTokenChanged;
        _backendAuth = null;
    }
}
