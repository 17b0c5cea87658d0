using System.Security.Cryptography;

namespace Ondravel.Content.Sealing;

/// <summary>
/// A table's revision, derived from its content and the key: an unchanged table keeps its revision, and a new
/// key gives every table a new one, so devices fetch files they can open. Says nothing about the key itself.
/// </summary>
public static class TableRevision
{
    private const int RevisionBytes = 8;

    public static string Of(byte[] content, byte[] key)
    {
        byte[] mac = HMACSHA256.HashData(key, content);
        return Convert.ToHexStringLower(mac, 0, RevisionBytes);
    }
}
