using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Singletons;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Services.Auth;
using Ondravel.Services.GameServices;

namespace Ondravel.Game.Lobby.Title;

/// <summary>
/// The Apple logins: Sign in with Apple and Game Center. Each signs in to the backend with the platform's credential
/// and then logs in to the game server with a small JSON record, Base64-encoded, as the id token; the Apple user
/// identifier and the Game Center user name are remembered on the device so later launches sign in silently. Every
/// task that takes a success and a failure action ends with exactly one of them. On a computer the platform clients
/// refuse (<see cref="UnsupportedAppleSignIn"/>, <see cref="UnsupportedGameCenter"/>); the game server refuses these
/// login types too, because their records are not signed and anyone could write one.
/// </summary>
public sealed class LoginApple : SingletonComponent<LoginApple>
{
    public const string apple_user_id_key = "credentials.apple.userid";
    public const string gamecenter_user_key = "credentials.gamecenter.username";
    public const string NeverSignedIn = "none";
    public const string NonceCharacters = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";
    public const int NonceLength = 32;

    private static readonly JsonSerializerOptions s_compact = new() { WriteIndented = false };

    public IAppleSignInClient? appleAuthManager;
    public BackendAuth? backendAuth;

    /// <summary>The platform's Sign in with Apple client, made by <see cref="InitializeAppleSignIn"/>.</summary>
    public static Func<IAppleSignInClient> CreateAppleClient { get; set; } = static () => new UnsupportedAppleSignIn();

    /// <summary>Whether the platform offers Sign in with Apple.</summary>
    public static Func<bool> PlatformSupportsAppleSignIn { get; set; } = static () => false;

    /// <summary>The platform's Game Center.</summary>
    public static IGameCenter GameCenter { get; set; } = new UnsupportedGameCenter();

    public static void ResetPlatform()
    {
        CreateAppleClient = static () => new UnsupportedAppleSignIn();
        PlatformSupportsAppleSignIn = static () => false;
        GameCenter = new UnsupportedGameCenter();
    }

    /// <summary>The platform supports Sign in with Apple and the client exists.</summary>
    public bool IsAppleAuthAvailable() => PlatformSupportsAppleSignIn() && appleAuthManager is not null;

    protected override void OnAwake() => SceneManager.KeepAcrossLoads(Entity);

    protected override void Update() => appleAuthManager?.Update();

    /// <summary>Prepares the client and tries a silent sign-in.</summary>
    public IEnumerator InitializeAppleSignIn(Action? onQuickLoginSucceed, Action? onFailed)
    {
        backendAuth = BackendAuth.DefaultInstance;
        if (PlatformSupportsAppleSignIn())
        {
            if (appleAuthManager is not null)
            {
                onFailed?.Invoke();
                yield break;
            }
            appleAuthManager = CreateAppleClient();
            yield return CheckAppleCredential(onQuickLoginSucceed, onFailed);
            yield break;
        }
        if (GameCenter.IsAuthenticated || Preferences.GetString(gamecenter_user_key, NeverSignedIn) != NeverSignedIn)
        {
            yield return QuickLoginGameCenter(onQuickLoginSucceed, onFailed);
            yield break;
        }
        onFailed?.Invoke();
    }

    /// <summary>A silent login with the stored Apple user identifier, while Apple still says it is authorised.</summary>
    public IEnumerator CheckAppleCredential(Action? onStillValid, Action? onFailed)
    {
        string userId = Preferences.GetString(apple_user_id_key, NeverSignedIn);
        if (userId == NeverSignedIn || appleAuthManager is null)
        {
            onFailed?.Invoke();
            yield break;
        }
        bool received = false;
        AppleCredentialState? state = null;
        appleAuthManager.GetCredentialState(userId, s =>
        {
            state = s;
            received = true;
        }, _ => received = true);
        while (!received)
            yield return null;
        if (state != AppleCredentialState.Authorized)
        {
            onFailed?.Invoke();
            yield break;
        }
        yield return AccountManager.Login(LoginRequest.Types.LoginType.AppleId, AppleIdToken(userId), onStillValid, onFailed);
    }

    /// <summary>The interactive Sign in with Apple, then the game-server login.</summary>
    public IEnumerator Login(Action? onGameServerLogin, Action? onFailed)
    {
        if (appleAuthManager is null)
        {
            ShowAppleSignFailed();
            onFailed?.Invoke();
            yield break;
        }
        string rawNonce = GenerateRandomString(NonceLength);
        bool received = false;
        string? user = null;
        appleAuthManager.LoginWithAppleId(GenerateSHA256NonceFromRawNonce(rawNonce), credential =>
        {
            if (!credential.IsAppleId)
            {
                received = true;
                return;
            }
            Preferences.SetString(apple_user_id_key, credential.User);
            Preferences.Save();
            user = credential.User;
            PerformBackendAuthentication(credential, rawNonce, _ => received = true);
        }, error =>
        {
            StaticCanvas.Instance.ShowOneButtonPopup("[" + error.Name + "]\n" + error.LocalizedDescription, null, null, true);
            received = true;
        });
        while (!received)
            yield return null;
        if (user is not null)
        {
            yield return AccountManager.Login(LoginRequest.Types.LoginType.AppleId, AppleIdToken(user), onGameServerLogin, onFailed);
            yield break;
        }
        ShowAppleSignFailed();
        onFailed?.Invoke();
    }

    /// <summary>A silent login by the platform's means; without a client, none.</summary>
    public IEnumerator QuickLogin(Action? onGameServerLogin, Action? onFailed)
    {
        if (appleAuthManager is null)
        {
            onFailed?.Invoke();
            yield break;
        }
        yield return PlatformSupportsAppleSignIn()
            ? QuickLoginAppleId(onGameServerLogin, onFailed)
            : QuickLoginGameCenter(onGameServerLogin, onFailed);
    }

    /// <summary>The silent Sign in with Apple, then the game-server login.</summary>
    public IEnumerator QuickLoginAppleId(Action? onGameServerLogin, Action? onFailed)
    {
        if (appleAuthManager is null)
        {
            onFailed?.Invoke();
            yield break;
        }
        string rawNonce = GenerateRandomString(NonceLength);
        bool received = false;
        bool neverSignedIn = false;
        string? user = null;
        appleAuthManager.QuickLogin(GenerateSHA256NonceFromRawNonce(rawNonce), credential =>
        {
            if (!credential.IsAppleId)
            {
                neverSignedIn = true;
                received = true;
                return;
            }
            user = credential.IdentityToken is null ? "" : Encoding.UTF8.GetString(credential.IdentityToken);
            PerformBackendAuthentication(credential, rawNonce, _ => received = true);
        }, _ =>
        {
            neverSignedIn = true;
            received = true;
        });
        while (!received)
            yield return null;
        if (neverSignedIn)
        {
            onFailed?.Invoke();
            yield break;
        }
        if (!string.IsNullOrEmpty(user))
        {
            yield return AccountManager.Login(LoginRequest.Types.LoginType.AppleId, AppleIdToken(user), onGameServerLogin, onFailed);
            yield break;
        }
        ShowAppleSignFailed();
        onFailed?.Invoke();
    }

    /// <summary>The Game Center login: the player, a backend sign-in, then the game-server login.</summary>
    public IEnumerator QuickLoginGameCenter(Action? onSignIn, Action? onFailed)
    {
        bool received = false;
        bool accepted = false;
        GameCenter.Authenticate(ok =>
        {
            accepted = ok;
            received = true;
        });
        while (!received)
            yield return null;
        if (!accepted)
        {
            onFailed?.Invoke();
            yield break;
        }
        string playerId = GameCenter.PlayerId;
        string userName = GameCenter.UserName;
        yield return AuthenticateGameCenter(playerId, null);
        string token = Base64Json(new IdTokenGameCenter { name = userName, sub = playerId });
        Preferences.SetString(gamecenter_user_key, userName);
        Preferences.Save();
        yield return AccountManager.Login(LoginRequest.Types.LoginType.GameCenter, token, onSignIn, onFailed);
    }

    /// <summary>A backend sign-in with a Game Center credential; <paramref name="idToken"/> is not used.</summary>
    public IEnumerator AuthenticateGameCenter(string? idToken, Action? onSignIn)
    {
        Task<BackendCredential> credential = BackendCredential.GameCenterAsync();
        while (!credential.IsCompleted)
            yield return null;
        if (!credential.IsCompletedSuccessfully)
        {
            // No credential means no backend sign-in; the game-server login still follows.
            Log.Warning("Game Center gave no backend credential: " + credential.Exception?.GetBaseException().Message);
            yield break;
        }
        Task<BackendUser> signIn = (backendAuth ?? BackendAuth.DefaultInstance).SignInWithCredentialAsync(credential.Result);
        StartTask(WhenSignedIn(signIn, onSignIn));
    }

    /// <summary>A backend sign-in with the Apple credential; the callback gets the user, or none when it was cancelled or failed.</summary>
    public void PerformBackendAuthentication(AppleCredential credential, string rawNonce, Action<BackendUser?> callback)
    {
        ArgumentNullException.ThrowIfNull(credential);
        ArgumentNullException.ThrowIfNull(callback);
        string? identityToken = credential.IdentityToken is null ? null : Encoding.UTF8.GetString(credential.IdentityToken);
        string? authorizationCode = credential.AuthorizationCode is null ? null : Encoding.UTF8.GetString(credential.AuthorizationCode);
        Task<BackendUser> signIn = (backendAuth ?? BackendAuth.DefaultInstance)
            .SignInWithCredentialAsync(BackendCredential.Apple(identityToken, rawNonce, authorizationCode));
        StartTask(WhenSignedIn(signIn, callback));
    }

    /// <summary>The interactive backend-only Apple sign-in (asking for name and e-mail); Apple errors are ignored.</summary>
    public void PerformLoginWithAppleIdAndBackend(Action<BackendUser?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string rawNonce = GenerateRandomString(NonceLength);
        appleAuthManager?.LoginWithAppleId(GenerateSHA256NonceFromRawNonce(rawNonce),
            credential => PerformBackendAuthentication(credential, rawNonce, callback), _ => { });
    }

    /// <summary>The silent backend-only Apple sign-in; Apple errors are ignored.</summary>
    public void PerformQuickLoginWithBackend(Action<BackendUser?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string rawNonce = GenerateRandomString(NonceLength);
        appleAuthManager?.QuickLogin(GenerateSHA256NonceFromRawNonce(rawNonce),
            credential => PerformBackendAuthentication(credential, rawNonce, callback), _ => { });
    }

    /// <summary><paramref name="length"/> characters of <see cref="NonceCharacters"/>, from a cryptographically secure source.</summary>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, "Expected nonce to have positive length");
        var result = new StringBuilder(length);
        Span<byte> bytes = stackalloc byte[16];
        while (result.Length < length)
        {
            RandomNumberGenerator.Fill(bytes);
            foreach (byte b in bytes)
            {
                if (result.Length == length)
                    break;
                // Only the bytes below 64 are used, so every character is equally likely.
                if (b < NonceCharacters.Length)
                    result.Append(NonceCharacters[b]);
            }
        }
        return result.ToString();
    }

    /// <summary>The SHA-256 of the raw nonce's UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce)
    {
        ArgumentNullException.ThrowIfNull(rawNonce);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce))).ToLowerInvariant();
    }

    /// <summary>The standard Base64 of the record's compact JSON, members in declaration order.</summary>
    public static string Base64Json<T>(T record) =>
        Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(record, s_compact));

    private static string AppleIdToken(string user) => Base64Json(new IdTokenAppleId { user = user });

    private static void ShowAppleSignFailed() =>
        StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.login.applesign}"), null, null, true);

    private static IEnumerator WhenSignedIn(Task<BackendUser> signIn, Action<BackendUser?> callback)
    {
        while (!signIn.IsCompleted)
            yield return null;
        if (!signIn.IsCompletedSuccessfully)
            Log.Warning("The backend sign-in did not succeed: " + signIn.Exception?.GetBaseException().Message);
        callback(signIn.IsCompletedSuccessfully ? signIn.Result : null);
    }

    private static IEnumerator WhenSignedIn(Task<BackendUser> signIn, Action? onSignIn) =>
        WhenSignedIn(signIn, user =>
        {
            if (user is not null)
                onSignIn?.Invoke();
        });
}
