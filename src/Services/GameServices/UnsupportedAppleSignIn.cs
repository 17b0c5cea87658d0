/*
 * Queues an error for each request and delivers it from Update, so a caller is never answered
 * inside its own request; the code 1003 is the one AppleSignInError names "NotHandled".
 */
namespace Ondravel.Services.GameServices;

/// <summary>Sign in with Apple on a computer: not supported; every request is answered with an error at the next update.</summary>
public sealed class UnsupportedAppleSignIn : IAppleSignInClient
{
    public const string NotSupported = "Sign in with Apple is not supported on this computer";

    private readonly List<Action> _pending = new();

    public bool IsSupported => false;

    public void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<AppleSignInError> onError) =>
        _pending.Add(() => onError(new AppleSignInError(1003, NotSupported)));

    public void LoginWithAppleId(string nonce, Action<AppleCredential> onSuccess, Action<AppleSignInError> onError) =>
        _pending.Add(() => onError(new AppleSignInError(1003, NotSupported)));

    public void QuickLogin(string nonce, Action<AppleCredential> onSuccess, Action<AppleSignInError> onError) =>
        _pending.Add(() => onError(new AppleSignInError(1003, NotSupported)));

    public void Update()
    {
        if (_pending.Count == 0)
            return;
        // The queue is copied and emptied before the answers run, because an answer may make a new
        // request: that would change the list during the loop, and now it waits for the next
        // Update.
        Action[] due = _pending.ToArray();
        _pending.Clear();
        foreach (Action answer in due)
            answer();
    }
}
