namespace Ondravel.Services.GameServices;

/// <summary>What Sign in with Apple says of a stored user identifier.</summary>
public enum AppleCredentialState
{
    Revoked,
    Authorized,
    NotFound,
    Transferred,
}
