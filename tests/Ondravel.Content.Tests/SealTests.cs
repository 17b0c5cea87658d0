/*
 * Exercises the whole path of a content table: JSON source, checks, sealed file, revision list,
 * storage, and reading back through the game's Loader and Patcher. Tests write sources into a
 * ContentWorkspace, call Seal, and then inspect the shipped table folder and the storage on disk.
 * Those that read tables as the game does must call UseAsGameData after sealing and before
 * touching Loader. Tests of repeated sealing change one thing between two Seal calls and compare
 * what was rewritten.
 */
using GameData;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tests.Fixtures;
using Ondravel.Services.Storage;

namespace Ondravel.Content.Tests;

/// <summary>
/// Loader, TWPB.key, FileStorage.Default and the key's environment variable are shared by the whole
/// process. Membership in one xUnit collection keeps these tests from running in parallel with the
/// others in it.
/// </summary>
[Collection(ContentStatics.Name)]
public sealed class SealTests
{
    /// <summary>
    /// The second spell leaves out power on purpose: an absent field is allowed and reads back as
    /// the record's default.
    /// </summary>
    private const string SpellRows = """
        [
          { "id": 1, "name": "${spell.ember}", "power": 1.5 },
          { "id": 2, "name": "${spell.frost}" }
        ]
        """;

    /// <summary>
    /// The key is spellId and level together, so 1/1, 1/2 and 2/1 are distinct. The last row
    /// unlocks 0, which seals although there is no spell 0, so zero does not count as a reference
    /// to a missing row.
    /// </summary>
    private const string LevelRows = """
        [
          { "spellId": 1, "level": 1 },
          { "spellId": 1, "level": 2, "unlocks": [2] },
          { "spellId": 2, "level": 1, "unlocks": [0] }
        ]
        """;

    // Columns: case name, spell source, level source, the table, row and field the one fault must name.
    public static TheoryData<string, string, string, string> Faults => new()
    {
        {
            "duplicate key",
            """[ { "id": 1 }, { "id": 2 }, { "id": 2, "name": "again" } ]""",
            LevelRows.Replace("[2]", "[1]"),
            "table Spell_Spell, row 3, field id: duplicate key id \"2\", already used by row 2"
        },
        {
            "duplicate compound key",
            SpellRows,
            """[ { "spellId": 1, "level": 1 }, { "spellId": 1, "level": 1 } ]""",
            "table Spell_SpellLevel, row 2, field spellId+level: duplicate key spellId \"1\", level \"1\", already used by row 1"
        },
        {
            "reference to a missing row",
            SpellRows,
            """[ { "spellId": 1, "level": 1 }, { "spellId": 7, "level": 1 } ]""",
            "table Spell_SpellLevel, row 2, field spellId: \"7\" is not a id of table Spell_Spell"
        },
        {
            "repeated reference with one missing element",
            SpellRows,
            """[ { "spellId": 1, "level": 1, "unlocks": [2, 9] } ]""",
            "table Spell_SpellLevel, row 1, field unlocks: \"9\" is not a id of table Spell_Spell"
        },
        {
            "field the record does not have",
            """[ { "id": 1, "nmae": "typo" } ]""",
            """[ { "spellId": 1, "level": 1 } ]""",
            "table Spell_Spell, row 1, field nmae: the record Spell has no such field"
        },
        {
            "value of the wrong kind",
            """[ { "id": 1 }, { "id": "two" } ]""",
            """[ { "spellId": 1, "level": 1 } ]""",
            "table Spell_Spell, row 2, field id: "
        },
    };

    /// <summary>
    /// Runs one faulty pair of tables per case. Row numbers in the expected text count from 1, and
    /// in the case with unlocks [2, 9] only the 9 may be reported, since spell 2 exists.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultIsRefusedWithItsTableRowAndField(string name, string spells, string levels, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ContentWorkspace.Spells, spells);
        workspace.Source(ContentWorkspace.Levels, levels);

        int exitCode = workspace.Seal();

        string[] faults = workspace.Errors.ToString().Split('\n').Where(l => l.Contains("error ONDC1")).ToArray();
        Assert.True(exitCode != 0, name + ": the content was sealed despite the fault");
        Assert.True(faults.Length == 1 && faults[0].Contains(expected, StringComparison.Ordinal),
            $"{name}: expected one fault with \"{expected}\", got:\n{workspace.Errors}");
        // The workspace is new, so a missing shipped folder proves that this run wrote nothing
        // there. Checks have to finish before the first table is written.
        Assert.False(Directory.Exists(workspace.Shipped), name + ": files were written for content that has a fault");
    }

    [Fact]
    public void ReferenceIsCheckedOnlyOnceBothTablesExist()
    {
        using var workspace = new ContentWorkspace();
        // Spell 7 exists nowhere, but the spell table has no source at all, so there is nothing to
        // check the reference against and sealing succeeds.
        workspace.Source(ContentWorkspace.Levels, """[ { "spellId": 7, "level": 1 } ]""");

        Assert.True(workspace.Seal() == 0, "a reference into a table without a source was checked: " + workspace.Errors);
    }

    [Fact]
    public void SourceWithoutATableOfTheGameIsRefused()
    {
        using var workspace = new ContentWorkspace();
        // The table is empty, which leaves its unknown name as the only thing to refuse.
        workspace.Source("Spell_Spel", "[]");

        Assert.NotEqual(0, workspace.Seal());
        Assert.Contains("table Spell_Spel: no table of the game has this name", workspace.Errors.ToString());
    }

    [Fact]
    public void SealedTablesReadBackWithTheGamesLoader()
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ContentWorkspace.Spells, SpellRows);
        workspace.Source(ContentWorkspace.Levels, LevelRows);

        Assert.True(workspace.Seal() == 0, workspace.Errors.ToString());
        workspace.UseAsGameData();

        Assert.Equal(SealOptions.DefaultProject, Loader.DataInfo.prjId);
        // No version is passed in this test, so the value read back is the one workspace.Seal uses
        // by default.
        Assert.Equal("1.2.3", Loader.DataInfo.ver);
        List<Spell> spells = Loader.GetData<Spell>(ContentWorkspace.Spells);
        // Compares by value. The second expected spell sets no Power, matching the field its
        // source row leaves out.
        Assert.Equal([new Spell { Id = 1, Name = "${spell.ember}", Power = 1.5f }, new Spell { Id = 2, Name = "${spell.frost}" }], spells);
        Assert.Equal(3, Loader.GetData<SpellLevel>(ContentWorkspace.Levels).Count);
        Assert.True(workspace.Key.SequenceEqual(TWPB.key), "the shipped key file does not hold the key the tables were sealed with");
    }

    [Fact]
    public void UnchangedTableKeepsItsRevisionAndIsNotRewritten()
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ContentWorkspace.Spells, SpellRows);
        workspace.Source(ContentWorkspace.Levels, LevelRows);
        Assert.Equal(0, workspace.Seal());
        // The revisions, bytes and write time have to be captured before the second seal, which
        // updates the same folder.
        SortedDictionary<string, string> first = RevisionFile.Read(workspace.TableFolder);
        DateTime levelsWritten = File.GetLastWriteTimeUtc(Path.Combine(workspace.TableFolder, ContentWorkspace.Levels));
        byte[] levelsBefore = File.ReadAllBytes(Path.Combine(workspace.TableFolder, ContentWorkspace.Levels));

        // Only the power of spell 1 changes, so Spells must get a new revision while Levels keeps
        // its own.
        workspace.Source(ContentWorkspace.Spells, SpellRows.Replace("1.5", "2.5"));
        Assert.Equal(0, workspace.Seal());
        SortedDictionary<string, string> second = RevisionFile.Read(workspace.TableFolder);

        Assert.Equal(first[ContentWorkspace.Levels], second[ContentWorkspace.Levels]);
        Assert.NotEqual(first[ContentWorkspace.Spells], second[ContentWorkspace.Spells]);
        Assert.True(levelsBefore.SequenceEqual(File.ReadAllBytes(Path.Combine(workspace.TableFolder, ContentWorkspace.Levels))),
            "an unchanged table was sealed again");
        // Equal bytes alone would not reveal a file rewritten with the same content; the unchanged
        // write time does.
        Assert.Equal(levelsWritten, File.GetLastWriteTimeUtc(Path.Combine(workspace.TableFolder, ContentWorkspace.Levels)));
        Assert.Equal(second, RevisionFile.Read(workspace.Storage));
        // Stored objects are named table, underscore, revision. A new revision therefore lands
        // beside the old one instead of replacing it.
        Assert.True(File.Exists(Path.Combine(workspace.Storage, ContentWorkspace.Spells + "_" + first[ContentWorkspace.Spells])),
            "the storage dropped the older revision's object");
    }

    // Columns: case name, what is done to one sealed output file before the next seal.
    public static TheoryData<string, Action<string>> DamagedOutputs => new()
    {
        { "bytes flipped", path => { byte[] b = File.ReadAllBytes(path); b[30] ^= 0xFF; File.WriteAllBytes(path, b); } },
        { "truncated", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..20]) },
        { "emptied", path => File.WriteAllBytes(path, []) },
        { "deleted", File.Delete },
        { "sealed with another key", path => File.WriteAllBytes(path, TWPB.Seal([1, 2, 3], TableKeySource.Generate())) },
    };

    /// <summary>
    /// Damages a sealed table in one of several ways and expects the next seal to notice without
    /// any source change. One case flips byte 30, so a sealed file has to be at least 31 bytes
    /// long. Another leaves a well-formed box sealed with a different key, which only opening it
    /// can reveal.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedOutputs))]
    public void DamagedOutputIsSealedAgainThoughNoSourceChanged(string name, Action<string> damage)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ContentWorkspace.Spells, SpellRows);
        workspace.Source(ContentWorkspace.Levels, LevelRows);
        Assert.Equal(0, workspace.Seal());
        string revision = RevisionFile.Read(workspace.TableFolder)[ContentWorkspace.Spells];
        // Both copies are damaged, the shipped one and the stored one, since each must be
        // repaired. The source is untouched, so the revision read above still names the stored
        // file after the second seal.
        damage(Path.Combine(workspace.TableFolder, ContentWorkspace.Spells));
        damage(Path.Combine(workspace.Storage, ContentWorkspace.Spells + "_" + revision));

        Assert.Equal(0, workspace.Seal());
        workspace.UseAsGameData();

        Assert.True(Loader.GetData<Spell>(ContentWorkspace.Spells).Count == 2, $"{name}: the shipped table was not sealed again");
        byte[] stored = File.ReadAllBytes(Path.Combine(workspace.Storage, ContentWorkspace.Spells + "_" + revision));
        // OpenBox gives null when the box does not open, so a result that is not null shows the
        // stored copy is sealed with the workspace's key again.
        Assert.True(TWPB.OpenBox(stored, workspace.Key) is not null, $"{name}: the stored table was not sealed again");
        // Repairing both copies of Spells counts as one table written, and the intact Levels table
        // adds nothing.
        Assert.Contains("1 written", workspace.Output.ToString());
    }

    [Fact]
    public void RemovedSourceLeavesTheShippedFolder()
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ContentWorkspace.Spells, SpellRows);
        workspace.Source(ContentWorkspace.Levels, LevelRows);
        Assert.Equal(0, workspace.Seal());

        // With its source gone, a table must disappear from the shipped folder and from both
        // revision lists at the next seal.
        File.Delete(Path.Combine(workspace.Sources, ContentWorkspace.Levels + ".json"));
        Assert.Equal(0, workspace.Seal());

        Assert.False(File.Exists(Path.Combine(workspace.TableFolder, ContentWorkspace.Levels)));
        Assert.False(RevisionFile.Read(workspace.TableFolder).ContainsKey(ContentWorkspace.Levels));
        Assert.False(RevisionFile.Read(workspace.Storage).ContainsKey(ContentWorkspace.Levels));
    }

    [Fact]
    public void KeyVariableOverridesTheKeyFile()
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ContentWorkspace.Spells, SpellRows);
        byte[] other = TableKeySource.Generate();
        // The variable holds the key as hex text and must be set before Seal, which is where the
        // key is chosen.
        Environment.SetEnvironmentVariable(TableKeySource.KeyVariable, Convert.ToHexString(other));

        Assert.Equal(0, workspace.Seal());
        workspace.UseAsGameData();

        Assert.Equal(2, Loader.GetData<Spell>(ContentWorkspace.Spells).Count);
        Assert.True(other.SequenceEqual(TWPB.key), "the tables were not sealed with the key from the variable");
        // The key must not show up in anything the tool prints. Ignoring case also catches it in
        // lower-case hex.
        Assert.DoesNotContain(Convert.ToHexString(other), workspace.Output + workspace.Errors.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task PatcherFetchesOnlyTheTableThatChangedFromTheSealedStorage()
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ContentWorkspace.Spells, SpellRows);
        workspace.Source(ContentWorkspace.Levels, LevelRows);
        Assert.Equal(0, workspace.Seal());

        // A later content update reaches only the storage; the shipped folder stays as the player installed it.
        workspace.Source(ContentWorkspace.Spells, SpellRows.Replace("${spell.frost}", "${spell.frost.renamed}"));
        // A different output folder keeps the first version in the shipped folder, while the
        // storage receives the renamed spell as a new revision. This gap is what the patcher has
        // to close.
        Assert.Equal(0, workspace.Seal(output: Path.Combine(workspace.Root, "next-build")));
        workspace.UseAsGameData();
        FileStorage.Default = new LocalFileStorage(workspace.Storage);

        PatchResult result = await Patcher.RunAsync();

        Assert.Equal(PatchOutcome.Completed, result.Outcome);
        string patchFolder = Loader.patch_directory;
        // The patch folder may hold just the changed table and the metadata file. A Levels file
        // here would mean that an unchanged table was downloaded too.
        Assert.Equal([ContentWorkspace.Spells, Patcher.metadata_filename], Directory.GetFiles(patchFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The shipped table still has the old name, so reading the new one shows that Loader
        // prefers the patched copy. Index 1 is spell 2.
        Assert.Equal("${spell.frost.renamed}", Loader.GetData<Spell>(ContentWorkspace.Spells)[1].Name);
    }
}
