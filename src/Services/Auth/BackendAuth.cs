using System.Security.Cryptography;

namespace Ondravel.Services.Auth;

/// <summary>
/// The backend's own authentication, held locally: one current user or none, events when the user or their id
/// token changes, anonymous sign-in, and sign-in with an outside credential. Sign in with Apple and Game Center do
/// not exist on a computer, so their credentials are refused. Events are raised on the thread that made the change
/// (the game's main thread, which is the only one that calls it).
/// </summary>
public sealed class BackendAuth
{
    public const string AnonymousProvider = "anonymous";

    private static BackendAuth? s_default;

    private readonly Dictionary<BackendUser, string> _tokens = new();

    public BackendAuth(string appName)
    {
        ArgumentException.ThrowIfNullOrEmpty(appName);
        AppName = appName;
    }

    /// <summary>The authentication of the default backend app.</summary>
    public static BackendAuth DefaultInstance
    {
        get => s_default ??= new BackendAuth(Backend.BackendApp.DefaultInstance.Name);
        set => s_default = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The name of the backend app this authentication belongs to.</summary>
    public string AppName { get; }

    public BackendUser? CurrentUser { get; private set; }

    /// <summary>How the next anonymous sign-ins end.</summary>
    public SignInOutcome AnonymousOutcome { get; set; } = SignInOutcome.Succeed;

    /// <summary>When true, id-token fetches fail.</summary>
    public bool FaultTokenFetch { get; set; }

    /// <summary>The signed-in user changed (sign-in or sign-out).</summary>
    public event EventHandler? StateChanged;

    /// <summary>The signed-in user's id token changed (sign-in, sign-out, refresh).</summary>
    public event EventHandler? IdTokenChanged;

    public static void ResetDefault() => s_default = null;

    public void SignOut()
    {
        if (CurrentUser is null)
            return;
        _tokens.Remove(CurrentUser);
        CurrentUser = null;
        Raise();
    }

    public Task<BackendUser> SignInAnonymouslyAsync() => AnonymousOutcome switch
    {
        SignInOutcome.Cancel => Task.FromCanceled<BackendUser>(new CancellationToken(canceled: true)),
        SignInOutcome.Fail => Task.FromException<BackendUser>(new InvalidOperationException("the anonymous sign-in failed")),
        _ => Task.FromResult(SignIn(AnonymousProvider)),
    };

    /// <summary>Signs in with an outside credential. Apple and Game Center credentials are refused here.</summary>
    public Task<BackendUser> SignInWithCredentialAsync(BackendCredential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        return Task.FromException<BackendUser>(new NotSupportedException(
            "signing in with " + credential.ProviderId + " is not supported on this computer"));
    }

    internal Task<string> TokenOf(BackendUser user, bool forceRefresh)
    {
        if (FaultTokenFetch)
            return Task.FromException<string>(new InvalidOperationException("the id token could not be fetched"));
        if (!ReferenceEquals(user, CurrentUser))
            return Task.FromException<string>(new InvalidOperationException("the user is not signed in"));
        if (forceRefresh || !_tokens.TryGetValue(user, out string? token))
        {
            token = NewToken();
            _tokens[user] = token;
        }
        return Task.FromResult(token);
    }

    private BackendUser SignIn(string provider)
    {
        _tokens.Clear();
        CurrentUser = new BackendUser(this, NewId(), provider);
        Raise();
        return CurrentUser;
    }

    private void Raise()
    {
        StateChanged?.Invoke(this, EventArgs.Empty);
        IdTokenChanged?.Invoke(this, EventArgs.Empty);
    }

    private static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(14)).ToLowerInvariant();

    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
}
