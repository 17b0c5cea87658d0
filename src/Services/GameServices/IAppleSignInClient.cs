namespace Ondravel.Services.GameServices;

/// <summary>
/// The platform's Sign in with Apple client. Its answers arrive only during <see cref="Update"/>, which the game
/// calls once per frame.
/// </summary>
public interface IAppleSignInClient
{
    /// <summary>Whether the platform offers Sign in with Apple at all.</summary>
    bool IsSupported { get; }

    void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<AppleSignInError> onError);

    /// <summary>The interactive sign-in; <paramref name="nonce"/> is the SHA-256 text of the raw nonce.</summary>
    void LoginWithAppleId(string nonce, Action<AppleCredential> onSuccess, Action<AppleSignInError> onError);

    /// <summary>The silent sign-in with what the platform already knows.</summary>
    void QuickLogin(string nonce, Action<AppleCredential> onSuccess, Action<AppleSignInError> onError);

    /// <summary>Delivers the answers that arrived since the last call.</summary>
    void Update();
}
