namespace Ondravel.Services.Auth;

/// <summary>A user signed in to the backend's authentication, with the way they signed in.</summary>
public sealed class BackendUser
{
    private readonly BackendAuth _auth;

    internal BackendUser(BackendAuth auth, string userId, string providerId)
    {
        _auth = auth;
        UserId = userId;
        ProviderId = providerId;
    }

    public string UserId { get; }

    /// <summary>"anonymous" for an anonymous sign-in, else the provider of the credential.</summary>
    public string ProviderId { get; }

    public bool IsAnonymous => ProviderId == BackendAuth.AnonymousProvider;

    /// <summary>This user's id token; a new one only when <paramref name="forceRefresh"/> is true or none was made yet.</summary>
    public Task<string> TokenAsync(bool forceRefresh) => _auth.TokenOf(this, forceRefresh);
}
