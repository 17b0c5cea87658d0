using System.Buffers.Binary;
using System.Text;
using Google.Protobuf;
using Ondravel.Engine.Logging;

/// <summary>
/// Reads table files of one record type. The parser of each record type is made once, on first use, and
/// discards fields the record type does not know, so newer files still read in older builds.
/// </summary>
public static class TWPBReader<T>
    where T : IMessage<T>, new()
{
    private static MessageParser<T>? s_parser;

    /// <summary>The records of a whole table file, in file order.</summary>
    public static List<T> DecryptAndParse(byte[] receivedData) => ReadFrom(Decrypt(receivedData));

    /// <summary>Opens the box and drops trailing zero bytes.</summary>
    public static byte[] Decrypt(byte[] receivedData) => TWPB.Open(receivedData);

    /// <summary>Shortens the array to just past its last non-zero byte (an all-zero array becomes empty).</summary>
    public static void TrimEnd(ref byte[] data) => TWPB.TrimEnd(ref data);

    /// <summary>
    /// Checks the opened content (integrity first, then the magic) and parses its records. A content that fails
    /// a check gives an empty list, logged as the reader's line and one naming the table by its record type and the
    /// reason; a count or a length that runs past the records fails the read. The loader and the game server read
    /// through <see cref="GameData.TableFile"/> instead, whose messages also name the table file.
    /// </summary>
    public static List<T> ReadFrom(byte[] decrypted)
    {
        switch (TWPB.CheckContent(decrypted))
        {
            case TWPB.ContentCheck.Integrity:
                Log.Error(TWPB.IntegrityError);
                Log.Error("table of " + typeof(T).Name + " records: damaged box or content: it does not open with the table key from "
                          + TWPB.KeyOrigin + ", or what it holds does not match its check text");
                return new List<T>();
            case TWPB.ContentCheck.Magic:
                Log.Error(TWPB.MagicError);
                Log.Error("table of " + typeof(T).Name + " records: not a table file, its content does not start with \"TWPB\"");
                return new List<T>();
        }
        return ParseRecords(decrypted);
    }

    /// <summary>
    /// The records of a content that passed the checks. A count or a length that runs past the records, or bytes
    /// that are not a record of type T, fail the read with <see cref="InvalidDataException"/>.
    /// </summary>
    internal static List<T> ParseRecords(byte[] decrypted)
    {
        var list = new List<T>();
        int end = decrypted.Length - TWPB.md5checksum_block_size;
        int offset = TWPB.header_block_size;
        if (offset + TWPB.record_count_block_size > end)
            throw new InvalidDataException("the table's record count runs into its check text");
        int count = GetInt32(decrypted, offset);
        if (count <= 0)
            return list;

        offset += TWPB.record_count_block_size;
        // A count that passed the checks can still be absurd; every record takes at least its length prefix.
        list.Capacity = Math.Min(count, (end - offset) / TWPB.record_size_block_size + 1);
        MessageParser<T> parser = GetParser();
        for (int i = 0; i < count; i++)
        {
            if (end - offset < TWPB.record_size_block_size)
                throw new InvalidDataException($"table record {i + 1} of {count} starts past the end of the records");
            int length = GetInt32(decrypted, offset);
            offset += TWPB.record_size_block_size;
            if (length < 0 || length > end - offset)
                throw new InvalidDataException($"table record {i + 1} of {count} (length {length}) runs past the end of the records");
            try
            {
                list.Add(parser.ParseFrom(new ReadOnlySpan<byte>(decrypted, offset, length)));
            }
            catch (InvalidProtocolBufferException e)
            {
                throw new InvalidDataException($"table record {i + 1} of {count} is not a {typeof(T).Name} record ({e.Message})", e);
            }
            offset += length;
        }
        return list;
    }

    /// <summary>The four bytes at <paramref name="offset"/> as a big-endian signed 32-bit integer.</summary>
    public static int GetInt32(byte[] b, int offset) => BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(offset, 4));

    /// <summary>The value with its four bytes reversed.</summary>
    public static int SwapEndianness(int value) => BinaryPrimitives.ReverseEndianness(value);

    /// <summary>The 32 bytes at <paramref name="offset"/> as ASCII text.</summary>
    public static string GetDataHash(byte[] b, int offset) => Encoding.ASCII.GetString(b, offset, TWPB.md5checksum_block_size);

    /// <summary>T's parser, set to discard unknown fields; made on first use and kept for the process.</summary>
    public static MessageParser<T> GetParser() =>
        s_parser ??= new MessageParser<T>(static () => new T()).WithDiscardUnknownFields(true);

    /// <summary>Parses the whole buffer as one message (no decryption, no framing).</summary>
    public static T ParseFrom(byte[] received) => GetParser().ParseFrom(received, 0, received.Length);
}
