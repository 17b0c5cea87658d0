/*
 * Gives a test its own folder tree under the temporary path, with a freshly generated key file,
 * and seals JSON sources from it. A test writes tables with Source, then seals them with Seal over
 * the spell catalog or with AssertSealsOrRefuses over the game's definitions. After a successful
 * seal, UseAsGameData lets the game's Loader read the result. The constructor and UseAsGameData
 * change process-wide state, so test classes join the ContentStatics collection and dispose the
 * workspace, which puts that state back.
 */
using System.Text;
using GameData;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Content.Tests.Fixtures;

/// <summary>
/// Tests of one collection run one after another, and DisableParallelization also keeps them from
/// running beside other collections, which could otherwise see the changed statics.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentStatics
{
    public const string Name = "Content statics";
}

/// <summary>A temporary source folder, key file, shipped folder and storage folder, and a small catalog of spell tables.</summary>
internal sealed class ContentWorkspace : IDisposable
{
    public const string Spells = "Spell_Spell";
    public const string Levels = "Spell_SpellLevel";

    /// <summary>
    /// Null when the variable was not set; passing null back in Dispose removes it again.
    /// </summary>
    private readonly string? _keyVariableBefore;

    public ContentWorkspace()
    {
        Root = Path.Combine(Path.GetTempPath(), "ondravel-content-tests-" + Guid.NewGuid().ToString("N"));
        Sources = Path.Combine(Root, "tables");
        Shipped = Path.Combine(Root, "shipped");
        Storage = Path.Combine(Root, "storage");
        Persistent = Path.Combine(Root, "persistent");
        // Creates Root as well, which the key file below needs. The shipped, storage and
        // persistent folders are just named here, not created.
        Directory.CreateDirectory(Sources);
        KeyFile = Path.Combine(Root, TableKeySource.KeyFileName);
        Key = TableKeySource.Generate();
        File.WriteAllText(KeyFile, TableKeySource.ToKeyFileText(Key));
        _keyVariableBefore = Environment.GetEnvironmentVariable(TableKeySource.KeyVariable);
        // With the variable removed, a key set on the machine cannot take the place of the one
        // written to KeyFile.
        Environment.SetEnvironmentVariable(TableKeySource.KeyVariable, null);

        Catalog = new TableCatalog(
            [
                new TableDefinition(Spells, Spell.Descriptor, "id"),
                new TableDefinition(Levels, SpellLevel.Descriptor, "spellId", "level"),
            ],
            [
                new TableReference(Levels, "spellId", Spells, "id"),
                new TableReference(Levels, "unlocks", Spells, "id", "0"),
            ]);
    }

    /// <summary>
    /// Seals the sources with every check over the game's own definitions of the named tables, and asserts the
    /// outcome: sealed when <paramref name="expected"/> is empty, else refused with that text among the errors.
    /// </summary>
    public void AssertSealsOrRefuses(string name, string expected, params string[] tables)
    {
        // The catalog holds just the named tables while all checks run, so a sound case passes
        // only if the checks accept that other tables are absent.
        var catalog = new TableCatalog([.. tables.Select(table => GameTables.Catalog.Find(table)!)], []);
        var options = new SealOptions(Shipped, Sources, KeyFile, SealOptions.DefaultProject, "1.0.0", null);

        int exitCode = SealCommand.Run(options, catalog, ContentChecks.All, Output, Errors);

        if (expected.Length == 0)
        {
            Assert.True(exitCode == 0, $"{name}: refused\n{Errors}");
            return;
        }
        Assert.True(exitCode != 0, name + ": sealed");
        // Looks for the text anywhere in the errors, so further faults beside the expected one do
        // not fail the case.
        Assert.True(Errors.ToString().Contains(expected, StringComparison.Ordinal), $"{name}: got\n{Errors}");
    }

    public string Root { get; }

    public string Sources { get; }

    public string Shipped { get; }

    public string Storage { get; }

    public string Persistent { get; }

    public string KeyFile { get; }

    public byte[] Key { get; }

    public TableCatalog Catalog { get; }

    public StringWriter Output { get; } = new();

    public StringWriter Errors { get; } = new();

    public string TableFolder => Path.Combine(Shipped, SealCommand.DataFolder, SealOptions.DefaultProject);

    /// <summary>
    /// A second call for the same table replaces the first. Encoding.UTF8 puts a byte order mark at
    /// the start of the file.
    /// </summary>
    public void Source(string table, string json) => File.WriteAllText(Path.Combine(Sources, table + ".json"), json, Encoding.UTF8);

    /// <summary>
    /// Returns the exit code without asserting it. A given output folder replaces Shipped, and
    /// withStorage false passes null for the storage folder.
    /// </summary>
    public int Seal(bool withStorage = true, string? output = null)
    {
        var options = new SealOptions(output ?? Shipped, Sources, KeyFile, SealOptions.DefaultProject, "1.2.3",
            withStorage ? Storage : null);
        return SealCommand.Run(options, Catalog, ContentChecks.All, Output, Errors);
    }

    /// <summary>Points the game's loader at the shipped folder this workspace sealed into.</summary>
    public void UseAsGameData()
    {
        // Call this after sealing. The paths are set and the caches dropped together, since an
        // earlier test may have loaded other tables or used another key.
        AppPaths.ShippedDataFolder = Shipped;
        AppPaths.PersistentDataFolder = Persistent;
        TWPB.ResetKeyCache();
        Loader.Reset();
        Patcher.Reset();
        Log.Handler = static (_, _) => { };
    }

    /// <summary>
    /// Undoes the constructor and UseAsGameData, and is written to run whether or not the latter
    /// was called.
    /// </summary>
    public void Dispose()
    {
        Environment.SetEnvironmentVariable(TableKeySource.KeyVariable, _keyVariableBefore);
        Log.Handler = null!;
        AppPaths.Reset();
        TWPB.ResetKeyCache();
        Loader.Reset();
        Patcher.Reset();
        Ondravel.Services.Storage.FileStorage.Default = null;
        try
        {
            // A file that is still open raises an IOException; the folder then stays in the
            // temporary path and the test result is not affected.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
