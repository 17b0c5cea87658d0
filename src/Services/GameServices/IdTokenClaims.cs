namespace Ondravel.Services.GameServices;

/// <summary>What an id token of the game service says: who (subject), for which game (audience), until when.</summary>
public sealed record IdTokenClaims(string Issuer, string Subject, string Audience, DateTimeOffset IssuedAt, DateTimeOffset Expires);
