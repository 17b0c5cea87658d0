/*
 * Decides whether a text is a token that holds for one audience at this moment, and hands out its
 * claims only after the last check has passed. TryVerify splits the text, decodes the three parts,
 * checks the algorithm and then the signature, and only then parses the claims, so the claims JSON
 * is not read before the key has vouched for it. A check that fails leaves through Refuse with a
 * short reason. Key, audience and clock are set at construction, and nothing is remembered between
 * calls.
 */
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ondravel.Services.GameServices;

/// <summary>
/// Checks an id token of the game service with the service's public key alone: the signature, the algorithm, the
/// audience (this game) and the expiry. The game server uses it before it trusts the token's subject as a player.
/// </summary>
public sealed class IdTokenVerifier
{
    /// <summary>Longer texts are refused before any parsing: a real token is a few hundred characters.</summary>
    public const int MaxTokenLength = 4096;

    private readonly ECDsa _publicKey;
    private readonly string _audience;
    private readonly Func<DateTimeOffset> _now;

    public IdTokenVerifier(ECDsa publicKey, string audience, Func<DateTimeOffset> now)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        ArgumentException.ThrowIfNullOrEmpty(audience);
        ArgumentNullException.ThrowIfNull(now);
        _publicKey = publicKey;
        _audience = audience;
        _now = now;
    }

    /// <summary>A verifier from the public key in PEM form ("-----BEGIN PUBLIC KEY-----").</summary>
    public static IdTokenVerifier FromPublicKeyPem(string pem, string audience, Func<DateTimeOffset> now)
    {
        ArgumentException.ThrowIfNullOrEmpty(pem);
        var key = ECDsa.Create();
        key.ImportFromPem(pem);
        // ImportFromPem also accepts keys of other curves, so the size is checked here; the
        // 64-byte signatures expected below belong to a 256-bit key.
        if (key.KeySize != 256)
            throw new ArgumentException("the game service's key is a P-256 key", nameof(pem));
        return new IdTokenVerifier(key, audience, now);
    }

    /// <summary>
    /// True with the token's claims when it is one this service signed for this game and it has not expired;
    /// otherwise false with the reason (which never repeats the token).
    /// </summary>
    public bool TryVerify(string? token, [NotNullWhen(true)] out IdTokenClaims? claims, [NotNullWhen(false)] out string? reason)
    {
        claims = null;
        if (string.IsNullOrEmpty(token))
            return Refuse("the id token is empty", out reason);
        if (token.Length > MaxTokenLength)
            return Refuse("the id token is too long", out reason);
        string[] parts = token.Split('.');
        // "a.b" splits into two parts and is refused here; "a..c" does make three, but its empty
        // middle part decodes to null and is refused below.
        if (parts.Length != 3)
            return Refuse("the id token is not made of three parts", out reason);
        byte[]? header = IdTokenFormat.Decode(parts[0]);
        byte[]? body = IdTokenFormat.Decode(parts[1]);
        byte[]? signature = IdTokenFormat.Decode(parts[2]);
        if (header is null || body is null || signature is null)
            return Refuse("the id token is not Base64url", out reason);
        // The header can only be refused, never choose how the signature is checked: the hash and
        // format used below are fixed.
        if (!HasAlgorithm(header))
            return Refuse("the id token is not signed with " + IdTokenFormat.Algorithm, out reason);
        // The signature covers the encoded text as it was received, so the parts are joined again
        // as they came; encoding the parsed values anew could give other bytes.
        if (signature.Length != 64 || !_publicKey.VerifyData(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), signature,
                HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            return Refuse("the id token's signature does not match the game service's key", out reason);
        if (!TryReadClaims(body, out IdTokenClaims? read))
            return Refuse("the id token's claims cannot be read", out reason);
        if (!string.Equals(read.Audience, _audience, StringComparison.Ordinal))
            return Refuse("the id token was made for another game", out reason);
        // The expiry second itself counts as expired: with an expiry of 1000, a clock at 999
        // passes and one at 1000 is refused.
        if (read.Expires <= _now())
            return Refuse("the id token has expired", out reason);
        // TryText accepts an empty text, so a token with "sub" set to "" gets this far and is
        // stopped here.
        if (read.Subject.Length == 0)
            return Refuse("the id token names no player", out reason);
        claims = read;
        reason = null;
        return true;
    }

    /// <summary>
    /// Returns false every time, so a check can set the reason and leave in one statement.
    /// </summary>
    private static bool Refuse(string why, out string reason)
    {
        reason = why;
        return false;
    }

    private static bool HasAlgorithm(byte[] header)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(header);
            // The kind is tested first because TryGetProperty throws on JSON that is not an
            // object, such as a bare number.
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("alg", out JsonElement alg)
                && alg.ValueKind == JsonValueKind.String
                && alg.GetString() == IdTokenFormat.Algorithm;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryReadClaims(byte[] body, [NotNullWhen(true)] out IdTokenClaims? claims)
    {
        claims = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !TryText(root, "iss", out string? issuer) || !TryText(root, "sub", out string? subject)
                || !TryText(root, "aud", out string? audience)
                || !root.TryGetProperty("iat", out JsonElement iat) || !iat.TryGetInt64(out long issued)
                || !root.TryGetProperty("exp", out JsonElement exp) || !exp.TryGetInt64(out long expires))
                return false;
            // FromUnixTimeSeconds throws for seconds outside the years 1 to 9999; the catch below
            // turns that into unreadable claims.
            claims = new IdTokenClaims(issuer, subject, audience,
                DateTimeOffset.FromUnixTimeSeconds(issued), DateTimeOffset.FromUnixTimeSeconds(expires));
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>
    /// A missing member and one that is not a text both give null and false.
    /// </summary>
    private static bool TryText(JsonElement root, string name, [NotNullWhen(true)] out string? value)
    {
        value = root.TryGetProperty(name, out JsonElement element) && element.ValueKind == JsonValueKind.String
            ? element.GetString()
            : null;
        return value is not null;
    }
}
