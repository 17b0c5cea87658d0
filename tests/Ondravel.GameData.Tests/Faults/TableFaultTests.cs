/*
 * Checks that a table which cannot be read is reported with the right cause, both in the log and
 * in TableFaults. One theory feeds damaged files through Loader.GetData beside a sound table, so
 * the file is blamed and not the key. The remaining tests use a wrong key, where many failed reads
 * must collapse into a single key mismatch message. Each test builds its own DataFolders first,
 * because that sets up the key, the folders and the log that the assertions read.
 */
using GameData;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.GameData.Tests.Faults;

[Collection(GameDataStatics.Name)]
public sealed class TableFaultTests
{
    private const string Table = "Spell_FixtureRow";
    private const string Neighbour = "Spell_Neighbour";

    private static readonly FixtureRow s_ember = new() { Key = "ember", Amount = 3 };

    // Columns: case name, the damaged file made with the right key, the reason the message must give,
    // whether the read fails (else it gives an empty list), the message's opening (the reader's own text).
    public static TheoryData<string, Func<byte[], byte[]>, TableFaultKind, string, bool> Damaged => new()
    {
        { "truncated", key => TableFileBuilder.Table(key, s_ember)[..^5], TableFaultKind.DamagedBox, "damaged box", false },
        { "under 24 bytes", _ => new byte[17], TableFaultKind.TooShort, "too short: 17 bytes", true },
        { "nonce and half an authenticator", _ => new byte[30], TableFaultKind.DamagedBox, "damaged box", false },
        { "flipped bytes", key => Flip(TableFileBuilder.Table(key, s_ember), 30, 31, 32), TableFaultKind.DamagedBox, "damaged box", false },
        {
            "wrong check text",
            key => new TableFileBuilder { WrongCheckText = true }.Add(s_ember).Build(key),
            TableFaultKind.DamagedContent, "damaged content", false
        },
        {
            "wrong magic",
            key => new TableFileBuilder { Magic = "TWPC" }.Add(s_ember).Build(key),
            TableFaultKind.NotATable, "not a table file", false
        },
        {
            "a record of another layout (a text field cut short)",
            key => new TableFileBuilder().AddBytes([0x0A, 0x7F, 0x41]).Build(key),
            TableFaultKind.BadRecord, "bad record: table record 1 of 1 is not a FixtureRow record", true
        },
        {
            "a record count past the records",
            key => new TableFileBuilder { CountOverride = 4 }.Add(s_ember).Build(key),
            TableFaultKind.BadRecord, "bad record: table record 2 of 4", true
        },
    };

    /// <summary>
    /// A sealed file is a 24-byte nonce, a 16-byte authenticator, then the encrypted content. So 17
    /// bytes do not hold a nonce, 30 bytes leave 6 of the authenticator, and flipping bytes 30 to
    /// 32 damages the authenticator itself. In the cut-short record, 0x0A opens field 1 as text and
    /// 0x7F promises 127 bytes, but one follows. With a count of 4 and one record, the reader takes
    /// the first four characters of the check text as the length of record 2, a number far past the
    /// end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedTableIsReportedWithItsFileAndReason(string name, Func<byte[], byte[]> make, TableFaultKind kind, string reason, bool fails)
    {
        using var folders = new DataFolders();
        // A sound table beside it shows that the key is right, so a box that does not open is the file's fault.
        folders.WriteShipped(Neighbour, TableFileBuilder.Table(folders.Key, s_ember));
        folders.WriteShipped(Table, make(folders.Key));
        string path = Path.Combine(folders.ShippedTables(), Table);

        // Faults found while the file is unsealed or its content checked give an empty list, while
        // a file too short for its nonce and a bad record throw. The path must be in the exception
        // too, since a caller may see only that.
        if (fails)
        {
            var error = Assert.Throws<InvalidDataException>(() => Loader.GetData<FixtureRow>(Table));
            Assert.True(error.Message.Contains(path, StringComparison.Ordinal), $"{name}: the failure does not name the file: {error.Message}");
        }
        else
        {
            Assert.True(Loader.GetData<FixtureRow>(Table).Count == 0, $"{name}: records were read from a damaged file");
        }

        // The reader's own line (when it has one for this fault) stays, and the next names the table and why.
        string[] readerLine = TableFaults.ReaderLine(kind) is { } line ? [line] : [];
        // The expected log is the reader's line, if this kind has one, plus exactly one more.
        // Without a reader's line, Take(0) matches the empty array and the count must be 1; with
        // one, the count must be 2.
        Assert.True(folders.Errors.Take(readerLine.Length).SequenceEqual(readerLine) && folders.Errors.Count == readerLine.Length + 1,
            $"{name}: logged [{string.Join(" | ", folders.Errors)}], not the reader's line [{string.Join("", readerLine)}] and one more");
        string logged = folders.Errors[^1];
        Assert.True(logged.StartsWith("table " + Table + " (" + path + "): " + reason, StringComparison.Ordinal),
            $"{name}: the message does not name the table, the file and the reason \"{reason}\": {logged}");
        // Single also proves that the sound neighbour was not recorded as a fault.
        TableFault fault = Assert.Single(TableFaults.All);
        Assert.Equal(kind, fault.Kind);
        Assert.Equal(path, fault.FilePath);
        Assert.Equal(logged, fault.Message);
    }

    [Fact]
    public void KeyThatOpensNoShippedTableIsOneKeyMismatch()
    {
        using var folders = new DataFolders();
        // The tables are sealed with a key that differs from the one in the key file, so the files
        // are intact but none of them opens.
        byte[] sealingKey = Sodium.SecretBox.GenerateKey();
        string[] tables = ["Spell_A", "Spell_B", "Spell_C", "Spell_D"];
        foreach (string table in tables)
            folders.WriteShipped(table, TableFileBuilder.Table(sealingKey, s_ember));

        foreach (string table in tables)
            Assert.Empty(Loader.GetData<FixtureRow>(table));

        // Four failed reads leave two log lines in total: the reader's line once and the mismatch
        // once. Take and Skip split them, and Single fails if any table added a line of its own.
        Assert.Equal(["incorrect file err0"], folders.Errors.Take(1));
        string error = Assert.Single(folders.Errors.Skip(1));
        Assert.StartsWith("key mismatch: the table key from the key file", error);
        Assert.Contains("opens none of the 4 shipped tables", error);
        // The faults are still recorded per table, four here, and Describe must fold them into the
        // one message that was logged.
        Assert.Equal(tables.Length, TableFaults.All.Count(f => f.Kind == TableFaultKind.WrongKey));
        Assert.Equal(error, TableFaults.Describe(TableFaults.All));
    }

    [Fact]
    public void AKeyThatOpensNoTableIsOneKeyMismatchWhicheverReaderMeetsItFirst()
    {
        using var folders = new DataFolders();
        byte[] sealingKey = Sodium.SecretBox.GenerateKey();
        string server = Path.Combine(folders.Root, "server-storage");
        string[] tables = ["Spell_A", "Spell_B", "Spell_C"];
        foreach (string table in tables)
        {
            folders.WriteShipped(table, TableFileBuilder.Table(sealingKey, s_ember));
            DataFolders.Write(server, table + "_r1", TableFileBuilder.Table(sealingKey, s_ember));
        }

        // The server inside the program reads its own folder first; the game's loader then meets the same key.
        string first = Path.Combine(server, "Spell_B_r1");
        Assert.Empty(TableFile.Read<FixtureRow>("Spell_B", first, File.ReadAllBytes(first), server));
        foreach (string table in tables)
            Assert.Empty(Loader.GetData<FixtureRow>(table));

        Assert.True(folders.Errors.Count == 2 && folders.Errors[0] == TWPB.IntegrityError,
            "not the reader's line and one key mismatch: [" + string.Join(" | ", folders.Errors) + "]");
        Assert.StartsWith("key mismatch: the table key from the key file", folders.Errors[1]);
        Assert.Contains("(the first read was Spell_B)", folders.Errors[1]);
        // Three reads by the loader and one from the server folder make four recorded faults,
        // although the mismatch was logged once.
        Assert.Equal(tables.Length + 1, TableFaults.All.Count(f => f.Kind == TableFaultKind.WrongKey));
    }

    [Fact]
    public void KeyMismatchIsAskedAgainWhenTheKeyVariableChanges()
    {
        using var folders = new DataFolders();
        folders.WriteShipped("Spell_A", TableFileBuilder.Table(folders.Key, s_ember));
        folders.WriteShipped("Spell_B", TableFileBuilder.Table(folders.Key, s_ember));

        // Both tables are sealed with the key from the key file, so a random key in the variable
        // makes the first read fail. Setting the variable to the right key must be enough for the
        // next read to work, with no call to ResetKeyCache.
        Environment.SetEnvironmentVariable(TWPB.KeyVariable, Convert.ToHexString(Sodium.SecretBox.GenerateKey()));
        Assert.Empty(Loader.GetData<FixtureRow>("Spell_A"));
        Environment.SetEnvironmentVariable(TWPB.KeyVariable, Convert.ToHexString(folders.Key));
        Assert.Single(Loader.GetData<FixtureRow>("Spell_B"));

        // Both lines come from the failed read of Spell_A; the good read of Spell_B adds nothing.
        Assert.Equal(2, folders.Errors.Count);
        Assert.StartsWith("key mismatch: the table key from the variable " + TWPB.KeyVariable, folders.Errors[1]);
    }

    /// <summary>
    /// Changes the given array in place and returns it. XOR with a value other than zero is certain
    /// to change the byte, but naming an index twice would restore it.
    /// </summary>
    private static byte[] Flip(byte[] file, params int[] at)
    {
        foreach (int i in at)
            file[i] ^= 0x5A;
        return file;
    }
}
