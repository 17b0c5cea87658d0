/*
 * Tests the table reader directly on byte arrays, without the loader's search for files. The main
 * theory builds each file with TableFileBuilder, passes it to DecryptAndParse and compares the
 * outcome with an Expected value: rows, an empty list with or without a logged line, or an
 * exception. Further tests cover where the key comes from and the small helpers for trimming zeros
 * and reading integers. DataFolders is still needed in the decrypting tests, since it supplies the
 * key file and captures the log.
 */
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.GameData.Tests.Tables;

[Collection(GameDataStatics.Name)]
public sealed class TableReaderTests
{
    private static readonly FixtureRow s_ember = new() { Key = "ember", Amount = 3, Ratio = 1.5f };
    private static readonly FixtureRow s_frost = new() { Key = "frost", Amount = -7, Ratio = 0.25f };

    /// <summary>How a read should end: these records, an empty list with the reader's line (and one naming the table), or a failed read.</summary>
    public sealed record Expected(FixtureRow[]? Records, string? ReaderLine, bool Fails)
    {
        public static Expected Rows(params FixtureRow[] rows) => new(rows, null, false);

        /// <summary>
        /// A null error means an empty list with nothing logged, which is how record counts of 0
        /// and below end.
        /// </summary>
        public static Expected EmptyWith(string? error) => new([], error, false);

        /// <summary>
        /// Records is null here, so ReadsTableFile has to return before it compares rows.
        /// </summary>
        public static readonly Expected Throws = new(null, null, true);
    }

    // Columns: case name, the table file made with the right key, the expected outcome.
    public static TheoryData<string, Func<byte[], byte[]>, Expected> Files => new()
    {
        { "good file", key => Build(b => { }, s_ember, s_frost).Build(key), Expected.Rows(s_ember, s_frost) },
        { "trailing zero bytes after the check text", key => Build(b => b.TrailingZeros = 9, s_ember).Build(key), Expected.Rows(s_ember) },
        { "lower-case check text", key => Build(b => b.LowerCaseCheckText = true, s_ember).Build(key), Expected.Rows(s_ember) },
        {
            "wrong check text and wrong magic",
            key => Build(b => { b.WrongCheckText = true; b.Magic = "XXXX"; }, s_ember).Build(key),
            Expected.EmptyWith("incorrect file err0")
        },
        { "wrong magic", key => Build(b => b.Magic = "TWPC", s_ember).Build(key), Expected.EmptyWith("incorrect data err1") },
        { "record count 0", key => Build(b => b.CountOverride = 0, s_ember).Build(key), Expected.EmptyWith(null) },
        { "negative record count", key => Build(b => b.CountOverride = -2, s_ember).Build(key), Expected.EmptyWith(null) },
        { "a zero-length record", key => Build(b => b.AddBytes([])).Build(key), Expected.Rows(new FixtureRow()) },
        { "duplicate keys", key => Build(b => { }, s_ember, s_frost, s_ember).Build(key), Expected.Rows(s_ember, s_frost, s_ember) },
        {
            "a field this record type does not know",
            key => Build(b => b.Add(new FixtureRowNext { Key = "ember", Amount = 3, Ratio = 1.5f, Note = "new" })).Build(key),
            Expected.Rows(s_ember)
        },
        {
            "sealed with another key",
            _ => Build(b => { }, s_ember).Build(Sodium.SecretBox.GenerateKey()),
            Expected.EmptyWith("incorrect file err0")
        },
        { "shorter than its nonce", _ => new byte[23], Expected.Throws },
        { "nonce and no box", _ => new byte[24], Expected.EmptyWith("incorrect file err0") },
        { "record count past the check text", key => Build(b => b.CountOverride = 3, s_ember).Build(key), Expected.Throws },
        {
            "record length past the check text",
            key => Build(b => { b.LengthOverrideAt = 1; b.LengthOverride = 200; }, s_ember, s_frost).Build(key),
            Expected.Throws
        },
        { "negative record length", key => Build(b => { b.LengthOverrideAt = 0; b.LengthOverride = -1; }, s_ember).Build(key), Expected.Throws },
        { "truncated by one byte", key => Build(b => { }, s_ember).Build(key)[..^1], Expected.EmptyWith("incorrect file err0") },
        { "one flipped bit", key => FlipBit(Build(b => { }, s_ember, s_frost).Build(key), 40), Expected.EmptyWith("incorrect file err0") },
    };

    /// <summary>
    /// Some cases fix an order or a limit. With both check text and magic wrong, the line is err0,
    /// so the check text is judged first; err1 needs a valid check text. A file of 23 bytes throws
    /// because the nonce takes 24, while 24 bytes hold a nonce with an empty box and give an empty
    /// list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void ReadsTableFile(string name, Func<byte[], byte[]> makeFile, Expected expected)
    {
        using var folders = new DataFolders();
        byte[] file = makeFile(folders.Key);

        if (expected.Fails)
        {
            // The exception type is left open, because the reader can fail in different ways on a
            // short file and on a bad length.
            Assert.ThrowsAny<Exception>(() => TWPBReader<FixtureRow>.DecryptAndParse(file));
            return;
        }

        List<FixtureRow> rows = TWPBReader<FixtureRow>.DecryptAndParse(file);
        // Order and repeats count: the duplicate-key case must return ember, frost, ember, with
        // nothing merged or dropped.
        Assert.True(expected.Records!.SequenceEqual(rows),
            $"{name}: read [{string.Join(", ", rows)}] instead of [{string.Join(", ", expected.Records!.AsEnumerable())}]");
        // The reader's own line, then one naming the table (by its record type here) and the reason.
        bool asWanted = expected.ReaderLine is null
            ? folders.Errors.Count == 0
            : folders.Errors.Count == 2 && folders.Errors[0] == expected.ReaderLine && folders.Errors[1].StartsWith("table of FixtureRow records: ", StringComparison.Ordinal);
        Assert.True(asWanted, $"{name}: logged [{string.Join(" | ", folders.Errors)}] instead of [{expected.ReaderLine ?? ""} and the table's line]");
    }

    [Fact]
    public void KeyVariableTakesThePlaceOfTheKeyFile()
    {
        using var folders = new DataFolders();
        byte[] otherKey = Sodium.SecretBox.GenerateKey();
        byte[] file = TableFileBuilder.Table(otherKey, s_ember);

        // This read fails with the key from the key file, and it also makes the reader use that
        // key once before the variable changes.
        Assert.Empty(TWPBReader<FixtureRow>.DecryptAndParse(file));
        // Lower-case digits must be accepted, and the variable must win over the key already used,
        // without a cache reset.
        Environment.SetEnvironmentVariable(TWPB.KeyVariable, Convert.ToHexString(otherKey).ToLowerInvariant());

        Assert.True(TWPBReader<FixtureRow>.DecryptAndParse(file).SequenceEqual([s_ember]),
            "a file sealed with the key from the variable did not read once the variable was set");
    }

    /// <summary>
    /// A null text deletes the key file. The second text has only 8 digits; the third has the full
    /// 64 characters but starts with "zz", so both the length and the digits are checked.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("00112233", "64 hexadecimal digits")]
    [InlineData("zz112233445566778899aabbccddeeff00112233445566778899aabbccddeeff", "64 hexadecimal digits")]
    public void MissingOrMalformedKeyFails(string? keyFileText, string reason)
    {
        using var folders = new DataFolders();
        // The path depends on the folders that DataFolders has just set, so it must be read after
        // the constructor has run.
        string keyFile = TWPB.KeyFilePath;
        if (keyFileText is null)
            File.Delete(keyFile);
        else
            File.WriteAllText(keyFile, keyFileText);

        var error = Assert.Throws<InvalidOperationException>(() => TWPB.key);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void KeyIsAFreshCopyEachTime()
    {
        using var folders = new DataFolders();
        byte[] first = TWPB.key;
        // XOR with 0xFF changes the first byte for certain. If the property returned its own
        // array, the next call would show the change.
        first[0] ^= 0xFF;
        Assert.True(folders.Key.SequenceEqual(TWPB.key), "changing a returned key changed the key the reader uses");
    }

    [Fact]
    public void ParseFromReadsAPlainMessage()
    {
        using var folders = new DataFolders();
        // These are bare protobuf bytes, with no nonce, box, magic or check text. Note is a field
        // FixtureRow lacks, and the result must still equal a row without it.
        byte[] bytes = Google.Protobuf.MessageExtensions.ToByteArray(new FixtureRowNext { Key = "gale", Amount = 9, Note = "x" });

        Assert.Equal(new FixtureRow { Key = "gale", Amount = 9 }, TWPBReader<FixtureRow>.ParseFrom(bytes));
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0 }, new byte[0])]
    [InlineData(new byte[] { 1, 0, 2, 0, 0 }, new byte[] { 1, 0, 2 })]
    [InlineData(new byte[] { 5 }, new byte[] { 5 })]
    public void TrimEndDropsOnlyTrailingZeros(byte[] input, byte[] expected)
    {
        // An array cannot shrink, so the method takes it by reference and puts a shorter one in
        // its place. The zero in 1, 0, 2 stays because a later byte is not zero, and an array of
        // zeros becomes empty.
        TWPBReader<FixtureRow>.TrimEnd(ref input);
        Assert.Equal(expected, input);
    }

    [Fact]
    public void ReadsBigEndianIntegers()
    {
        // From offset 1 the bytes 00 00 01 2C give 256 + 44 = 300. From offset 0, FF 00 00 01 has
        // its top bit set and gives -16777215. Offset 1 is the last that leaves four bytes.
        byte[] bytes = [0xFF, 0x00, 0x00, 0x01, 0x2C];
        Assert.Equal(300, TWPBReader<FixtureRow>.GetInt32(bytes, 1));
        Assert.Equal(-16777215, TWPBReader<FixtureRow>.GetInt32(bytes, 0));
        Assert.Equal(0x04030201, TWPBReader<FixtureRow>.SwapEndianness(0x01020304));
    }

    /// <summary>
    /// Rows are added before configure runs, so a record that configure adds comes after them.
    /// Overrides take effect only when the file is built, so they may refer to rows by index.
    /// </summary>
    private static TableFileBuilder Build(Action<TableFileBuilder> configure, params FixtureRow[] rows)
    {
        var builder = new TableFileBuilder();
        foreach (FixtureRow row in rows)
            builder.Add(row);
        configure(builder);
        return builder;
    }

    /// <summary>
    /// Works on a copy and leaves the caller's array alone. Index 40 is the first encrypted content
    /// byte, after 24 bytes of nonce and 16 of authenticator.
    /// </summary>
    private static byte[] FlipBit(byte[] file, int byteIndex)
    {
        byte[] copy = (byte[])file.Clone();
        copy[byteIndex] ^= 0x10;
        return copy;
    }
}
