/*
 * Checks where Loader.GetData finds a table and which project's folders it uses. The patch folder
 * is tried before the shipped one, and the project comes from the data info file until a backend
 * project is set. Rows carry different keys depending on where they were written, so the key of
 * the row read back shows which file was used. Each test starts from a new DataFolders, which
 * resets the loader and so forgets the data info of the test before.
 */
using GameData;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.GameData.Tests.Tables;

[Collection(GameDataStatics.Name)]
public sealed class LoaderTests
{
    private const string Table = "Spell_FixtureRow";

    private static readonly FixtureRow s_shippedRow = new() { Key = "shipped", Amount = 1 };
    private static readonly FixtureRow s_patchRow = new() { Key = "patched", Amount = 2 };

    // Columns: case name, a table in the patch folder, a table in the shipped folder, the key of the row read.
    public static TheoryData<string, bool, bool, string> FolderOrder => new()
    {
        { "both folders: the patch wins", true, true, "patched" },
        { "shipped folder only", false, true, "shipped" },
        { "patch folder only", true, false, "patched" },
    };

    [Theory]
    [MemberData(nameof(FolderOrder))]
    public void ReadsThePatchFolderBeforeTheShippedFolder(string name, bool inPatch, bool inShipped, string expectedKey)
    {
        using var folders = new DataFolders();
        if (inPatch)
            folders.WritePatch(Table, TableFileBuilder.Table(folders.Key, s_patchRow));
        if (inShipped)
            folders.WriteShipped(Table, TableFileBuilder.Table(folders.Key, s_shippedRow));

        List<FixtureRow> rows = Loader.GetData<FixtureRow>(Table);

        // Exactly one row must come back even with a table in both folders, so rows from the two
        // are not merged.
        Assert.True(rows.Count == 1 && rows[0].Key == expectedKey, $"{name}: read [{string.Join(", ", rows)}]");
    }

    [Fact]
    public void DamagedPatchFileStillWinsOverAGoodShippedFile()
    {
        using var folders = new DataFolders();
        byte[] damaged = TableFileBuilder.Table(folders.Key, s_patchRow);
        // Changes one bit inside the sealed box, so the patch file exists but does not open.
        damaged[^3] ^= 1;
        folders.WritePatch(Table, damaged);
        folders.WriteShipped(Table, TableFileBuilder.Table(folders.Key, s_shippedRow));

        // An empty list shows that the loader chooses by existence alone and does not fall back to
        // the shipped row when the patch is damaged.
        Assert.Empty(Loader.GetData<FixtureRow>(Table));
        Assert.Equal(2, folders.Errors.Count);
        Assert.Equal("incorrect file err0", folders.Errors[0]);
        Assert.StartsWith("table " + Table + " (" + Path.Combine(folders.PatchTables(), Table) + "): damaged box", folders.Errors[1]);
    }

    [Fact]
    public void FileInNeitherFolderIsNotFound()
    {
        using var folders = new DataFolders();

        var error = Assert.Throws<FileNotFoundException>(() => Loader.GetData<FixtureRow>(Table));
        // The message carries only the table name, with neither of the folders that were searched.
        Assert.Equal(Table + " not found", error.Message);
    }

    [Fact]
    public void EveryReadGivesANewList()
    {
        using var folders = new DataFolders();
        folders.WriteShipped(Table, TableFileBuilder.Table(folders.Key, s_shippedRow));

        List<FixtureRow> first = Loader.GetData<FixtureRow>(Table);
        // If the loader handed out a shared list, clearing it here would leave the second read
        // empty.
        first.Clear();

        Assert.Single(Loader.GetData<FixtureRow>(Table));
    }

    [Fact]
    public void FoldersFollowDataInfoUntilTheBackendProjectIsSet()
    {
        using var folders = new DataFolders(project: "alpha");
        // The same table name is written under both projects, so only the folder decides whether
        // the row says "from alpha" or "from beta".
        folders.WriteShipped(Table, TableFileBuilder.Table(folders.Key, new FixtureRow { Key = "from alpha" }), project: "alpha");
        folders.WriteShipped(Table, TableFileBuilder.Table(folders.Key, new FixtureRow { Key = "from beta" }), project: "beta");

        Assert.Equal(folders.ShippedTables("alpha"), Loader.fallback_directory);
        Assert.Equal(folders.PatchTables("alpha"), Loader.patch_directory);
        Assert.Equal("from alpha", Loader.GetData<FixtureRow>(Table)[0].Key);

        // The data info was already read by the assertions above, so this also shows that a
        // backend project replaces a value already loaded.
        Ondravel.Version.SetBackendProject("beta");

        Assert.Equal("beta", Loader.DataInfo.prjId);
        Assert.False(string.IsNullOrEmpty(Loader.DataInfo.ver), "the application version was not recorded");
        Assert.Equal(folders.ShippedTables("beta"), Loader.fallback_directory);
        Assert.Equal(folders.PatchTables("beta"), Loader.patch_directory);
        Assert.Equal("from beta", Loader.GetData<FixtureRow>(Table)[0].Key);
    }

    /// <summary>
    /// The cases are no file at all, valid JSON whose prjId is a number instead of text, and text
    /// that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "{\"prjId\": 7}")]
    [InlineData(true, "not json")]
    public void MissingOrUnreadableDataInfoLeavesTheProjectEmpty(bool write, string? text)
    {
        using var folders = new DataFolders(writeDataInfo: false);
        if (write)
            DataFolders.WriteText(Path.Combine(folders.Shipped, Loader.data_folder), Loader.DatainfoFilename, text!);

        Loader.Info info = Loader.DataInfo;

        // Both fields stay null, even where the file was partly readable, and reading them does
        // not throw.
        Assert.Null(info.prjId);
        Assert.Null(info.ver);
        // One error is logged in each case, but only for the missing file must it contain the
        // path.
        string error = Assert.Single(folders.Errors);
        if (!write)
            Assert.Contains(Loader.datainfo_path, error);
        // Without a project, a read must end as an ordinary missing table and not fail while the
        // path is built from null.
        Assert.Throws<FileNotFoundException>(() => Loader.GetData<FixtureRow>(Table));
    }

    [Fact]
    public void DataInfoIsReadOnce()
    {
        using var folders = new DataFolders(project: "alpha");
        // This first access loads the file. The rewrite below must then have no effect, so prjId
        // stays "alpha" and does not become "gamma".
        _ = Loader.DataInfo;
        DataFolders.WriteText(Path.Combine(folders.Shipped, Loader.data_folder), Loader.DatainfoFilename, "{\"prjId\":\"gamma\"}");

        Assert.Equal("alpha", Loader.DataInfo.prjId);
    }
}
