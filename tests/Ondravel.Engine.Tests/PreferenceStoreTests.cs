/*
 * Tests that preferences outlive the store that wrote them and that a bad or interrupted write
 * costs as little as possible. Most tests follow one path: fill a PreferenceStore, call Save, then
 * open a second store on the same path, since only a fresh store shows what reached the disk.
 * Setters change memory alone, and the constructor reads the file and moves a damaged one aside.
 * The last tests go through the static Preferences and a headless host, which writes changes
 * without an explicit Save.
 */
using System.Text;
using Ondravel.Engine.Device;

namespace Ondravel.Engine.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. These need that because
/// WallClock.Current and Preferences are static and would otherwise be changed under a running
/// test.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class PreferenceStoreTests : EngineStateTest
{
    private string PrefsPath => Path.Combine(Folder, "preferences.json");

    [Fact]
    public void SavedValuesSurviveARestartOfTheStore()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("settings.bgm.on", 0);
        store.SetInt("kSelectedClassId:u1", -7);
        store.SetFloat("settings.bgm.volume", 0.35f);
        // JSON has no number for NaN, so this value checks that the store has its own way to write
        // and read it.
        store.SetFloat("odd.float", float.NaN);
        store.SetString("_key_game_language", "ZhHant");
        store.SetString("credentials.guest.userid", "");
        // The quotes and the line break need escaping in JSON, and the letters lie outside ASCII,
        // so both key and value test the text encoding.
        store.SetString("텍스트 \"키\"", "값\n둘째 줄");
        Assert.True(store.Save(), "saving to a writable folder failed");

        var reopened = new PreferenceStore(PrefsPath);
        // The default of 5 differs from the stored 0, so a lost entry cannot pass for a saved one.
        Assert.Equal(0, reopened.GetInt("settings.bgm.on", 5));
        Assert.Equal(-7, reopened.GetInt("kSelectedClassId:u1"));
        Assert.Equal(0.35f, reopened.GetFloat("settings.bgm.volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("odd.float")), "a NaN float did not come back as NaN");
        Assert.Equal("ZhHant", reopened.GetString("_key_game_language"));
        Assert.True(reopened.HasKey("credentials.guest.userid"), "an empty text was dropped on save");
        Assert.Equal("값\n둘째 줄", reopened.GetString("텍스트 \"키\""));
        // Two integers, two floats and three texts: the empty text and the NaN count like the
        // rest.
        Assert.Equal(7, reopened.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void KeysReadAsAnotherKindOrMissingGiveTheDefault()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetFloat("volume", 0.5f);
        store.SetInt("flag", 0);

        // The stored 0.5 is neither rounded nor converted: a key held as a float counts as missing
        // when asked for as an integer.
        Assert.Equal(3, store.GetInt("volume", 3));
        Assert.Equal("none", store.GetString("flag", "none"));
        Assert.Equal(9, store.GetInt("missing", 9));
        Assert.True(store.HasKey("flag"), "a flag stored as 0 does not count as present");
    }

    [Fact]
    public void DeletionsAreSavedAndUnsavedChangesAreNotWritten()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        // Set after the last Save, so it exists only in this store's memory and the reopened one
        // must not see it.
        store.SetInt("c", 3);

        var reopened = new PreferenceStore(PrefsPath);
        Assert.False(reopened.HasKey("a"), "a deleted key came back after a restart");
        Assert.Equal(2, reopened.GetInt("b"));
        Assert.False(reopened.HasKey("c"), "a change was written without Save");

        reopened.DeleteAll();
        reopened.Save();
        // DeleteAll needs a Save like any other change; a third store proves that the emptied
        // state was written.
        Assert.Equal(0, new PreferenceStore(PrefsPath).Count);
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACutShortWriteLeavesThePreviousFileInUse()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("settings.sfx.on", 1);
        store.Save();
        // What a save cut off by a power loss leaves: half a new file beside the complete old one.
        File.WriteAllText(PrefsPath + AtomicFile.TemporarySuffix, "{\"format\":1,\"ints\":{\"settings.sf");

        // Opening must read the complete file and ignore the partial one. That is reported as a
        // warning and not as an error, because no saved value was lost.
        var reopened = new PreferenceStore(PrefsPath);
        Assert.Equal(1, reopened.GetInt("settings.sfx.on"));
        Assert.Empty(Errors);
        Assert.Contains(Warnings, w => w.Contains("unfinished save", StringComparison.Ordinal));

        reopened.SetInt("settings.sfx.on", 0);
        Assert.True(reopened.Save());
        Assert.False(File.Exists(PrefsPath + AtomicFile.TemporarySuffix), "the stray temporary file outlived the next save");
        Assert.Equal(0, new PreferenceStore(PrefsPath).GetInt("settings.sfx.on", 1));
    }

    [Fact]
    public void AWriteThatFailsHalfWayKeepsThePreviousFileAndTheChanges()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetString("stage.lastplayed.id:u1", "3");
        store.Save();

        store.SetString("stage.lastplayed.id:u1", "4");
        // The hook runs during Save with the new file's stream. Cutting the stream to half and
        // then throwing imitates a disk that fills up midway, so the failure comes after some
        // bytes have been written.
        store.BeforeFlush = stream =>
        {
            stream.SetLength(stream.Length / 2);
            throw new IOException("disk full");
        };
        Assert.False(store.Save(), "a failed save reported success");
        Assert.Contains(Errors, e => e.Contains("disk full", StringComparison.Ordinal));
        Assert.True(store.HasUnsavedChanges, "the changes were dropped although they were not written");
        // The old value is still readable because the new content goes to a temporary file first
        // and the real file is untouched until that is complete.
        Assert.Equal("3", new PreferenceStore(PrefsPath).GetString("stage.lastplayed.id:u1"));
        Assert.False(File.Exists(PrefsPath + AtomicFile.TemporarySuffix), "the half-written temporary file was left behind");

        store.BeforeFlush = null;
        // No value is set again before this second Save, so the "4" read below can only come from
        // the changes kept after the failure.
        Assert.True(store.Save());
        Assert.Equal("4", new PreferenceStore(PrefsPath).GetString("stage.lastplayed.id:u1"));
    }

    /// <summary>
    /// Some entries are not JSON at all, others are valid JSON with the wrong shape. One bad value
    /// condemns the whole file: 99999999999 is above the int limit of 2147483647, and "one" is no
    /// integer.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "cut-off JSON", Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"a\":") },
        { "empty file", [] },
        { "binary noise", [0x00, 0xFF, 0x13, 0x37, 0x80] },
        { "a list at the top", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "unknown format", Encoding.UTF8.GetBytes("{\"format\":99,\"ints\":{\"a\":1}}") },
        { "a text among the integers", Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"a\":\"one\"}}") },
        { "an integer too large", Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"a\":99999999999}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileReadsEmptyIsKeptAsideAndLogged(string damage, byte[] content)
    {
        // The clock must be fixed before the store is built, since the constructor names the
        // kept-aside file from the current UTC time, down to the second.
        WallClock.Current = new ManualWallClock(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        File.WriteAllBytes(PrefsPath, content);

        var store = new PreferenceStore(PrefsPath);

        Assert.True(store.Count == 0, "a damaged file (" + damage + ") gave values");
        string keptAside = PrefsPath + ".damaged-20250304T050607Z";
        Assert.True(File.Exists(keptAside), "the damaged file (" + damage + ") was not kept aside");
        // The bytes must be identical, so that whatever can still be recovered from the damaged
        // file is not lost.
        Assert.Equal(content, File.ReadAllBytes(keptAside));
        Assert.False(File.Exists(PrefsPath), "the damaged file is still in the way");
        Assert.Contains(Errors, e => e.Contains("damaged", StringComparison.Ordinal) && e.Contains(keptAside, StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondDamagedFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        WallClock.Current = new ManualWallClock(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        File.WriteAllText(PrefsPath, "first");
        // Building the store is enough to move the file aside, which frees the path for the second
        // damaged file. With the clock standing still both want the same name, and the later one
        // gets "-2" added.
        _ = new PreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second");
        _ = new PreferenceStore(PrefsPath);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".damaged-20250304T050607Z"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".damaged-20250304T050607Z-2"));
    }

    [Fact]
    public void TheDeviceStoreLivesInThePersistentDataFolder()
    {
        Preferences.SetString("settings.language", "En");
        Assert.True(Preferences.Save());
        // Drops the store held in memory, so the read below has to open the file again instead of
        // returning the value just set.
        Preferences.Reset();

        Assert.True(File.Exists(Path.Combine(Folder, Preferences.FileName)), "the preferences file is not in the persistent data folder");
        Assert.Equal("En", Preferences.GetString("settings.language"));
    }

    [Fact]
    public void AChangeIsOnDiskWithinASecondThoughTheProgramNeverCloses()
    {
        EngineState.Reset();
        var host = new HeadlessHost();
        string path = Path.Combine(Folder, Preferences.FileName);
        Preferences.SetFloat("settings.bgm.volume", 0.2f);
        // The first change after a quiet time is written on the very next step, without waiting
        // for the second to pass.
        host.Step();
        Assert.Equal(0.2f, new PreferenceStore(path).GetFloat("settings.bgm.volume"));

        // A slider dragged on: the changes of the next second are gathered into one write.
        Preferences.SetFloat("settings.bgm.volume", 0.3f);
        host.RunSeconds(0.5);
        Preferences.SetFloat("settings.bgm.volume", 0.4f);
        // Half a second after the last write the file still holds 0.2, although 0.3 and 0.4 have
        // been set since.
        Assert.Equal(0.2f, new PreferenceStore(path).GetFloat("settings.bgm.volume"));
        // Brings the time since the first write to about 1.1 seconds, just past the one-second
        // gap, so the gathered changes go out as one write holding the latest value, 0.4.
        host.RunSeconds(0.6);

        // The process is killed: its store goes without a save or a close, and the next start reads the file.
        Preferences.Reset();
        Assert.Equal(0.4f, Preferences.GetFloat("settings.bgm.volume"));
        Assert.False(File.Exists(path + AtomicFile.TemporarySuffix), "a write left its temporary file behind");
        Assert.Empty(Errors);
        EngineState.Reset();
    }
}
