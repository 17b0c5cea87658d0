namespace Ondravel.Services.Auth;

/// <summary>
/// A credential of an outside sign-in for the backend: the provider ("apple.com", "gc.apple.com") and what that
/// provider hands over. Never logged: it holds tokens.
/// </summary>
public sealed class BackendCredential
{
    public const string AppleProvider = "apple.com";
    public const string GameCenterProvider = "gc.apple.com";

    public BackendCredential(string providerId, string? idToken, string? rawNonce, string? authorizationCode)
    {
        ArgumentException.ThrowIfNullOrEmpty(providerId);
        ProviderId = providerId;
        IdToken = idToken;
        RawNonce = rawNonce;
        AuthorizationCode = authorizationCode;
    }

    public string ProviderId { get; }

    public string? IdToken { get; }

    public string? RawNonce { get; }

    public string? AuthorizationCode { get; }

    /// <summary>The OAuth credential of Sign in with Apple: its identity token, the raw nonce and the authorisation code.</summary>
    public static BackendCredential Apple(string? idToken, string? rawNonce, string? authorizationCode) =>
        new(AppleProvider, idToken, rawNonce, authorizationCode);

    /// <summary>Asks the Game Center provider for a credential of the signed-in player; on a computer there is none.</summary>
    public static Task<BackendCredential> GameCenterAsync() =>
        Task.FromException<BackendCredential>(new NotSupportedException("Game Center is not supported on this computer"));

    public override string ToString() => "credential of " + ProviderId;
}
