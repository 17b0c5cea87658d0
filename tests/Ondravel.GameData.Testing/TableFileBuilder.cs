using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Google.Protobuf;
using Sodium;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>
/// Writes table files for the tests, with a knob for every way a file can be wrong. The real writer is the
/// content tool; this one exists so a test can build exactly the damaged file it needs.
/// </summary>
internal sealed class TableFileBuilder
{
    private readonly List<byte[]> _records = new();

    public string Magic { get; set; } = "TWPB";

    /// <summary>The record count written; null writes the number of records added.</summary>
    public int? CountOverride { get; set; }

    /// <summary>Replaces the length written for the record at this index (0-based) with <see cref="LengthOverride"/>.</summary>
    public int? LengthOverrideAt { get; set; }

    public int LengthOverride { get; set; }

    public bool LowerCaseCheckText { get; set; }

    public bool WrongCheckText { get; set; }

    /// <summary>Zero bytes appended after the check text, inside the box.</summary>
    public int TrailingZeros { get; set; }

    public TableFileBuilder Add(IMessage record) => AddBytes(record.ToByteArray());

    public TableFileBuilder AddBytes(byte[] recordBytes)
    {
        _records.Add(recordBytes);
        return this;
    }

    /// <summary>The content as it is inside the box.</summary>
    public byte[] BuildContent()
    {
        var body = new MemoryStream();
        body.Write(Encoding.ASCII.GetBytes(Magic));
        WriteInt32(body, CountOverride ?? _records.Count);
        for (int i = 0; i < _records.Count; i++)
        {
            WriteInt32(body, i == LengthOverrideAt ? LengthOverride : _records[i].Length);
            body.Write(_records[i]);
        }
        byte[] before = body.ToArray();
        string check = Convert.ToHexString(MD5.HashData(before));
        if (WrongCheckText)
            check = Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes("another content")));
        if (LowerCaseCheckText)
            check = check.ToLowerInvariant();
        body.Write(Encoding.ASCII.GetBytes(check));
        body.Write(new byte[TrailingZeros]);
        return body.ToArray();
    }

    /// <summary>The whole table file: a fresh nonce, then the content sealed under <paramref name="key"/>.</summary>
    public byte[] Build(byte[] key) => Seal(BuildContent(), key);

    public static byte[] Seal(byte[] content, byte[] key)
    {
        byte[] nonce = SecretBox.GenerateNonce();
        byte[] box = SecretBox.Create(content, nonce, key);
        return [.. nonce, .. box];
    }

    public static byte[] Table(byte[] key, params IMessage[] records)
    {
        var builder = new TableFileBuilder();
        foreach (IMessage record in records)
            builder.Add(record);
        return builder.Build(key);
    }

    private static void WriteInt32(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        stream.Write(bytes);
    }
}
