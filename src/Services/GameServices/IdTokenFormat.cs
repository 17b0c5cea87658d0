using System.Text;
using System.Text.Json;

namespace Ondravel.Services.GameServices;

/// <summary>
/// The compact form of an id token: Base64url of the header JSON, '.', Base64url of the claims JSON, '.', Base64url
/// of the ECDSA P-256 SHA-256 signature (r and s, 32 bytes each) over the first two parts as ASCII.
/// </summary>
internal static class IdTokenFormat
{
    public const string Algorithm = "ES256";

    public static string Encode(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[]? Decode(string text)
    {
        if (text.Length == 0)
            return null;
        string padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => "!" };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public static string Header() => Encode(Encoding.UTF8.GetBytes("{\"alg\":\"" + Algorithm + "\",\"typ\":\"JWT\"}"));

    public static string Claims(IdTokenClaims claims) => Encode(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
    {
        ["iss"] = claims.Issuer,
        ["sub"] = claims.Subject,
        ["aud"] = claims.Audience,
        ["iat"] = claims.IssuedAt.ToUnixTimeSeconds(),
        ["exp"] = claims.Expires.ToUnixTimeSeconds(),
    }));
}
