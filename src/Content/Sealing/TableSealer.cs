using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Google.Protobuf;
using Sodium;

namespace Ondravel.Content.Sealing;

/// <summary>
/// Writes table files the way the game reads them: a 24-byte nonce, then a secret box (XSalsa20-Poly1305)
/// under the table key holding "TWPB", the record count (big-endian), each record as its length (big-endian)
/// and its protobuf bytes, and the MD5 of all of that as 32 upper-case hexadecimal digits.
/// </summary>
public static class TableSealer
{
    private const int RevisionBytes = 8;

    /// <summary>The content that goes into the box.</summary>
    public static byte[] BuildContent(IReadOnlyList<IMessage> records)
    {
        int size = 8;
        var encoded = new byte[records.Count][];
        for (int i = 0; i < records.Count; i++)
        {
            encoded[i] = records[i].ToByteArray();
            size += 4 + encoded[i].Length;
        }

        var content = new byte[size + 32];
        "TWPB"u8.CopyTo(content);
        BinaryPrimitives.WriteInt32BigEndian(content.AsSpan(4), records.Count);
        int offset = 8;
        foreach (byte[] record in encoded)
        {
            BinaryPrimitives.WriteInt32BigEndian(content.AsSpan(offset), record.Length);
            record.CopyTo(content, offset + 4);
            offset += 4 + record.Length;
        }
        string check = Convert.ToHexString(MD5.HashData(content.AsSpan(0, size)));
        Encoding.ASCII.GetBytes(check, content.AsSpan(size));
        return content;
    }

    /// <summary>The whole table file: a fresh random nonce, then the sealed content.</summary>
    public static byte[] Seal(byte[] content, byte[] key)
    {
        SodiumCore.Init();
        byte[] nonce = SecretBox.GenerateNonce();
        byte[] box = SecretBox.Create(content, nonce, key);
        var file = new byte[nonce.Length + box.Length];
        nonce.CopyTo(file, 0);
        box.CopyTo(file, nonce.Length);
        return file;
    }

    /// <summary>The content of a sealed table file, or null when it does not open under the key.</summary>
    public static byte[]? TryOpen(byte[] file, byte[] key)
    {
        const int nonceSize = 24;
        const int authenticatorSize = 16;
        if (file.Length < nonceSize + authenticatorSize)
            return null;
        SodiumCore.Init();
        try
        {
            return SecretBox.Open(file.AsSpan(nonceSize).ToArray(), file.AsSpan(0, nonceSize).ToArray(), key);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    /// <summary>
    /// A table's revision, derived from its content and the key: an unchanged table keeps its revision, and a new
    /// key gives every table a new one, so devices fetch files they can open. Says nothing about the key itself.
    /// </summary>
    public static string Revision(byte[] content, byte[] key)
    {
        byte[] mac = HMACSHA256.HashData(key, content);
        return Convert.ToHexStringLower(mac, 0, RevisionBytes);
    }
}
