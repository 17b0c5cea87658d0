using Ondravel.Services.GameServices;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>A Sign in with Apple client whose answers the test writes, delivered at the next update as the platform does.</summary>
internal sealed class ScriptedAppleClient : IAppleSignInClient
{
    private readonly List<Action> _pending = new();

    public bool IsSupported => true;

    public AppleCredentialState State { get; set; } = AppleCredentialState.Authorized;

    /// <summary>The answer of the next sign-ins: a credential, or else <see cref="Error"/>.</summary>
    public AppleCredential? Credential { get; set; }

    public AppleSignInError Error { get; set; } = new(1001, "The user canceled the sign-in.");

    public List<string> Nonces { get; } = new();

    public int StateRequests { get; private set; }

    public void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<AppleSignInError> onError)
    {
        StateRequests++;
        _pending.Add(() => onState(State));
    }

    public void LoginWithAppleId(string nonce, Action<AppleCredential> onSuccess, Action<AppleSignInError> onError) => Answer(nonce, onSuccess, onError);

    public void QuickLogin(string nonce, Action<AppleCredential> onSuccess, Action<AppleSignInError> onError) => Answer(nonce, onSuccess, onError);

    public void Update()
    {
        Action[] due = _pending.ToArray();
        _pending.Clear();
        foreach (Action answer in due)
            answer();
    }

    private void Answer(string nonce, Action<AppleCredential> onSuccess, Action<AppleSignInError> onError)
    {
        Nonces.Add(nonce);
        AppleCredential? credential = Credential;
        AppleSignInError error = Error;
        _pending.Add(() =>
        {
            if (credential is not null)
                onSuccess(credential);
            else
                onError(error);
        });
    }
}

/// <summary>A Game Center that accepts or refuses as the test says.</summary>
internal sealed class ScriptedGameCenter : IGameCenter
{
    public bool Accepts { get; set; } = true;

    public bool IsAuthenticated { get; private set; }

    public string PlayerId { get; set; } = "G:123";

    public string UserName { get; set; } = "Kim";

    public void Authenticate(Action<bool> onDone)
    {
        IsAuthenticated = Accepts;
        onDone(Accepts);
    }
}
