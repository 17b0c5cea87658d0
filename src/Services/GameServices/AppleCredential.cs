namespace Ondravel.Services.GameServices;

/// <summary>
/// What a successful Sign in with Apple returns: an Apple ID credential (user identifier, identity token and
/// authorisation code as UTF-8 bytes) or another kind (a stored password), which the game does not use.
/// </summary>
public sealed record AppleCredential(bool IsAppleId, string User, byte[]? IdentityToken, byte[]? AuthorizationCode);
