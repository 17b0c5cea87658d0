/*
 * Runs GameDataCheck.Run against shipped folders in different states and checks the faults it
 * returns; an empty list lets the start go on. The tables it looks for are those named in the
 * revision file, which Ship rewrites after each table and List writes directly. The tests also
 * count log lines, because a fault shared by several tables must be logged once.
 */
using GameData;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.GameData.Tests.Tables;

[Collection(GameDataStatics.Name)]
public sealed class GameDataCheckTests
{
    private static readonly FixtureRow s_row = new() { Key = "ember", Amount = 3 };

    [Fact]
    public void SoundTablesLetTheStartGoOn()
    {
        using var folders = new DataFolders();
        Ship(folders, "Spell_A", TableFileBuilder.Table(folders.Key, s_row));
        Ship(folders, "Spell_B", TableFileBuilder.Table(folders.Key, s_row));

        Assert.Empty(GameDataCheck.Run());
        Assert.Empty(folders.Errors);
    }

    [Fact]
    public void EveryListedTableThatCannotBeReadStopsTheStartWithItsOwnMessage()
    {
        using var folders = new DataFolders();
        Ship(folders, "Spell_A", TableFileBuilder.Table(folders.Key, s_row));
        byte[] damaged = TableFileBuilder.Table(folders.Key, s_row);
        // One changed bit in the last byte makes the box fail authentication, while the file keeps
        // its full length.
        damaged[^1] ^= 1;
        Ship(folders, "Spell_B", damaged);
        Ship(folders, "Spell_C", new byte[5]);
        // Must come after the last Ship, which lists only the files that exist and would drop
        // Spell_Gone again.
        List(folders, "Spell_A", "Spell_B", "Spell_C", "Spell_Gone");

        IReadOnlyList<TableFault> faults = GameDataCheck.Run();

        // The faults follow the order of the list, and the sound Spell_A is absent.
        Assert.Equal([("Spell_B", TableFaultKind.DamagedBox), ("Spell_C", TableFaultKind.TooShort), ("Spell_Gone", TableFaultKind.Missing)],
            faults.Select(f => (f.Table, f.Kind)));
        string shown = TableFaults.Describe(faults);
        foreach (string table in new[] { "Spell_B", "Spell_C", "Spell_Gone" })
            Assert.True(shown.Contains(table, StringComparison.Ordinal), "the text the start shows does not name " + table);
        // The damaged box is the reader's own line and the one naming it; the others have no reader line.
        Assert.Equal(4, folders.Errors.Count);
    }

    [Fact]
    public void NoListedTableAtAllStopsTheStart()
    {
        // Only the key file and data info exist here; the project's table folder is not created
        // until a table is written.
        using var folders = new DataFolders();

        TableFault fault = Assert.Single(GameDataCheck.Run());

        Assert.Equal(TableFaultKind.Missing, fault.Kind);
        Assert.StartsWith("no game tables", fault.Message);
    }

    [Fact]
    public void WrongKeyStopsTheStartWithTheOneKeyMismatch()
    {
        using var folders = new DataFolders();
        byte[] other = Sodium.SecretBox.GenerateKey();
        foreach (string table in new[] { "Spell_A", "Spell_B", "Spell_C" })
            Ship(folders, table, TableFileBuilder.Table(other, s_row));

        IReadOnlyList<TableFault> faults = GameDataCheck.Run();

        // Three tables give three faults, but only two log lines: the reader's line and the
        // mismatch.
        Assert.Equal(3, faults.Count);
        Assert.Equal(2, folders.Errors.Count);
        Assert.Equal("incorrect file err0", folders.Errors[0]);
        string error = folders.Errors[1];
        Assert.Contains("key mismatch", error);
        Assert.Equal(error, TableFaults.Describe(faults));
    }

    // Writes the table and lists every table of the shipped folder in its meta.json, as the content tool does.
    private static void Ship(DataFolders folders, string table, byte[] file)
    {
        folders.WriteShipped(table, file);
        // The revision file lies in the same folder, so from the second call on it would be listed
        // as a table if it were not filtered out.
        string[] names = Directory.GetFiles(folders.ShippedTables()).Select(Path.GetFileName).Where(n => n != GameDataCheck.RevisionFileName).ToArray()!;
        List(folders, names);
    }

    /// <summary>
    /// For Spell_A and Spell_B this writes {"Spell_A":"r1","Spell_B":"r1"}. Names are not escaped,
    /// so they must not contain quotes or backslashes.
    /// </summary>
    private static void List(DataFolders folders, params string[] tables) =>
        DataFolders.WriteText(folders.ShippedTables(), GameDataCheck.RevisionFileName,
            "{" + string.Join(",", tables.Select(t => "\"" + t + "\":\"r1\"")) + "}");
}
