/*
 * Tests patch runs from end to end: Patcher compares the revisions listed in the storage with the
 * local ones, downloads the tables that differ, checks them and then saves the new revisions. The
 * constructor ships three tables at r1 and installs a recording storage as FileStorage.Default; a
 * test then writes stored objects and remote metadata before it starts a run. RunAsync gives the
 * outcome directly, while Patch gives a task that is stepped and reports through callbacks.
 * Patcher and FileStorage keep static state, so the class shares a collection with other tests of
 * such state.
 */
using System.Text.Json;
using GameData;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Storage;

namespace Ondravel.Game.Core.Tests.Managers;

[Collection(GameDataStatics.Name)]
public sealed class PatcherTests : IDisposable
{
    private const string Spells = "Spell_FixtureRow";
    private const string Relics = "Relic_FixtureRow";
    private const string English = "Translation_Translation_ENGLISH";

    private readonly DataFolders _folders = new();
    private readonly string _storageFolder;
    /// <summary>
    /// Notes the name of each object fetched in Downloads, and can hold one object back until Gate
    /// is set.
    /// </summary>
    private readonly RecordingStorage _storage;

    public PatcherTests()
    {
        // The storage is a plain folder, so a test stores an object by writing a file into it.
        _storageFolder = Path.Combine(_folders.Root, "storage");
        Directory.CreateDirectory(_storageFolder);
        _storage = new RecordingStorage(_storageFolder);
        FileStorage.Default = _storage;

        Ship(Spells, "r1", "shipped spell");
        Ship(Relics, "r1", "shipped relic");
        Ship(English, "r1", "shipped text");
        // Tables are compared by these revisions and not by content, so a table counts as changed
        // once the remote metadata lists something other than r1.
        WriteShippedMeta(new() { [Spells] = "r1", [Relics] = "r1", [English] = "r1" });
    }

    public void Dispose()
    {
        // The default storage is static and would otherwise still be in place for tests that run
        // later.
        FileStorage.Default = null;
        _folders.Dispose();
    }

    [Fact]
    public async Task NothingChangedDownloadsNothingAndSavesTheRevisions()
    {
        // The r1 object does exist, so a needless download would succeed and show up in Downloads.
        Store(Spells, "r1", "shipped spell");
        WriteRemoteMeta(new() { [Spells] = "r1", [Relics] = "r1", [English] = "r1" });

        PatchResult result = await Patcher.RunAsync();

        Assert.Equal(PatchOutcome.Completed, result.Outcome);
        Assert.Empty(_storage.Downloads);
        // Revisions are saved even when nothing was downloaded, including those of tables that
        // exist just as shipped files.
        Assert.Equal(new Dictionary<string, string> { [English] = "r1", [Relics] = "r1", [Spells] = "r1" }, SavedMeta());
    }

    [Fact]
    public async Task OneChangedFileIsDownloadedAndReadInsteadOfTheShippedOne()
    {
        Store(Spells, "r2", "patched spell");
        WriteRemoteMeta(new() { [Spells] = "r2", [Relics] = "r1", [English] = "r1" });

        PatchResult result = await Patcher.RunAsync();

        Assert.Equal(PatchOutcome.Completed, result.Outcome);
        Assert.Equal([Spells + "_r2"], _storage.Downloads);
        Assert.Equal("r2", SavedMeta()[Spells]);
        // The shipped row's key is "shipped spell", so this shows that the loader prefers the
        // patch folder's file.
        Assert.Equal("patched spell", Loader.GetData<FixtureRow>(Spells)[0].Key);
        Assert.False(result.TranslationsDownloaded, "a spell table was taken for a translation table");
        // A download is first written under a .download name, and none of these may remain after
        // the run.
        Assert.Empty(Directory.GetFiles(_folders.PatchTables(), "*.download"));
    }

    [Fact]
    public async Task FileNoLongerListedIsDroppedFromTheRevisionsButKept()
    {
        _folders.WritePatch(Relics, TableFileBuilder.Table(_folders.Key, new FixtureRow { Key = "kept" }));
        // Relics is absent here, although the shipped metadata still lists it at r1.
        WriteRemoteMeta(new() { [Spells] = "r1", [English] = "r1" });

        Assert.Equal(PatchOutcome.Completed, (await Patcher.RunAsync()).Outcome);

        Assert.False(SavedMeta().ContainsKey(Relics), "a table the storage no longer lists kept its revision");
        Assert.True(File.Exists(Path.Combine(_folders.PatchTables(), Relics)), "the unlisted table's file was removed");
    }

    [Fact]
    public void DownloadedTranslationReloadsTheTranslationsOnceBeforeCompleting()
    {
        Store(English, "r2", "patched text");
        WriteRemoteMeta(new() { [Spells] = "r1", [Relics] = "r1", [English] = "r2" });
        var calls = new List<string>();
        // The callbacks write to one list, so the assertion checks their order as well as their
        // number: the new texts must be in place before the caller is told to go on.
        Patcher.ReloadTranslations = () => calls.Add("reload");

        RunToEnd(Patcher.Patch(() => calls.Add("complete"), message => calls.Add("error " + message)));

        Assert.Equal(["reload", "complete"], calls);
        Assert.False(Patcher.isNeedReloadTranslation, "the reload was left pending after it was done");

        // The first run saved r2, so the second finds nothing to fetch and has no reason to reload
        // the translations.
        calls.Clear();
        RunToEnd(Patcher.Patch(() => calls.Add("complete"), message => calls.Add("error " + message)));
        Assert.Equal(["complete"], calls);
    }

    [Fact]
    public async Task FailedDownloadSavesNothingAndTheNextRunFetchesBoth()
    {
        Store(Spells, "r2", "patched spell");
        // The relic's new revision is not in the storage yet.
        WriteRemoteMeta(new() { [Spells] = "r2", [Relics] = "r2", [English] = "r1" });
        var calls = new List<string>();
        Patcher.ReloadTranslations = () => calls.Add("reload");

        RunToEnd(Patcher.Patch(() => calls.Add("complete"), message => calls.Add("error " + message)));

        // A single error and no "complete": the run ends in one callback or the other.
        Assert.Equal(["error Download error " + Relics], calls);
        // Revisions are saved for the whole run or not at all. Recording Spells alone, or Relics
        // without its file, would make the next run skip a table it still needs.
        Assert.False(File.Exists(Path.Combine(_folders.PatchTables(), Patcher.metadata_filename)),
            "revisions were saved after a failed run");
        // A failed run must leave no count behind, as the same static Patcher is used for the run
        // below.
        Assert.Equal(0, Patcher.remainDownload);
        Assert.Contains(_folders.Errors, e => e.StartsWith("Downloading error (" + Relics + "): ", StringComparison.Ordinal));

        Store(Relics, "r2", "patched relic");
        _storage.Downloads.Clear();
        calls.Clear();
        RunToEnd(Patcher.Patch(() => calls.Add("complete"), message => calls.Add("error " + message)));

        Assert.Equal(["complete"], calls);
        // Spells is fetched a second time because its r2 was never saved. The names are sorted, so
        // the test does not depend on the order in which the downloads start.
        Assert.Equal([Relics + "_r2", Spells + "_r2"], _storage.Downloads.Order());
        Assert.Equal("patched relic", Loader.GetData<FixtureRow>(Relics)[0].Key);
    }

    [Fact]
    public async Task FailureStopsTheOtherDownloads()
    {
        Store(Spells, "r2", "patched spell");
        // Spells waits at a gate this test never opens, while Relics fails for want of a stored
        // r2. The run can end only if that failure cancels the held download.
        _storage.HeldObject = Spells + "_r2";
        WriteRemoteMeta(new() { [Spells] = "r2", [Relics] = "r2", [English] = "r1" });

        PatchResult result = await Patcher.RunAsync();

        Assert.Equal(PatchOutcome.Failed, result.Outcome);
        Assert.False(File.Exists(Path.Combine(_folders.PatchTables(), Spells)), "a stopped download still reached the patch folder");
        Assert.Empty(Directory.GetFiles(_folders.PatchTables(), "*.download"));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("another key")]
    [InlineData("not a table")]
    public async Task DownloadThatFailsItsChecksLeavesTheLiveFileAlone(string damage)
    {
        // This row differs from both the shipped and the stored one, so reading it back shows
        // which file is live.
        _folders.WritePatch(Spells, TableFileBuilder.Table(_folders.Key, new FixtureRow { Key = "live spell" }));
        // Three bad objects: a table with one bit changed, a well-formed table made with a
        // different key, and JSON that is no table.
        byte[] stored = damage switch
        {
            "damaged" => Flip(TableFileBuilder.Table(_folders.Key, new FixtureRow { Key = "patched spell" })),
            "another key" => TableFileBuilder.Table(Sodium.SecretBox.GenerateKey(), new FixtureRow { Key = "patched spell" }),
            _ => "{\"hello\": 1}"u8.ToArray(),
        };
        DataFolders.Write(_storageFolder, Spells + "_r2", stored);
        WriteRemoteMeta(new() { [Spells] = "r2", [Relics] = "r1", [English] = "r1" });

        PatchResult result = await Patcher.RunAsync();

        Assert.Equal(PatchOutcome.Failed, result.Outcome);
        Assert.Equal("Download error " + Spells, result.Error);
        // The old row is still readable, so the checks must come before the live file is replaced.
        Assert.Equal("live spell", Loader.GetData<FixtureRow>(Spells)[0].Key);
        Assert.False(File.Exists(Path.Combine(_folders.PatchTables(), Patcher.metadata_filename)), "a failed download was recorded");
    }

    [Theory]
    [InlineData("../Escaped_FixtureRow")]
    [InlineData("Nested/Spell_FixtureRow")]
    [InlineData("..")]
    [InlineData("Spell_FixtureRow.bak")]
    [InlineData("")]
    public async Task RemoteNameThatIsNotAPlainTableNameIsSkipped(string name)
    {
        // The storage even holds an object for it: a careless patcher would write it where the name points.
        Directory.CreateDirectory(Path.Combine(_storageFolder, "Nested"));
        DataFolders.Write(_storageFolder, "Nested_r2", TableFileBuilder.Table(_folders.Key, new FixtureRow { Key = "x" }));
        // The other tables stay at r1, which leaves the refused name as the one candidate for a
        // download.
        WriteRemoteMeta(new() { [name] = "r2", [Spells] = "r1", [Relics] = "r1", [English] = "r1" });

        PatchResult result = await Patcher.RunAsync();

        // A refused name does not fail the run: it is skipped with a warning, is left out of the
        // saved revisions, and the other tables are handled as usual.
        Assert.Equal(PatchOutcome.Completed, result.Outcome);
        Assert.Empty(_storage.Downloads);
        Assert.False(SavedMeta().ContainsKey(name), "a refused name was recorded");
        Assert.Contains(_folders.Warnings, w => w.StartsWith("Skipped a table that is not a plain table name", StringComparison.Ordinal));
        // Looks directly in the data folder, where a name with "../" could have put its file.
        Assert.Empty(Directory.GetFiles(Path.Combine(_folders.Persistent, Loader.data_folder)));
    }

    /// <summary>
    /// Besides a missing file, the cases are an array in place of an object, a revision given as a
    /// number in place of a string, and a file over the size limit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[1, 2]")]
    [InlineData("{\"Spell_FixtureRow\": 2}")]
    [InlineData("too large")]
    public async Task MissingOrUnreadableRemoteMetadataReportsTheStorageFault(string? remote)
    {
        // Other keys translate to "?", so the check of the error text also shows which key was
        // used.
        Patcher.TranslateText = text => text == "${system.backend.storage.faulted}" ? "The storage cannot be reached." : "?";
        // "too large" is not written as it stands; it selects well-formed JSON whose one value
        // already fills the limit, so size is the only ground for refusing it. Null leaves the
        // storage without the file.
        if (remote == "too large")
            DataFolders.WriteText(_storageFolder, Patcher.metadata_filename, "{\"a\":\"" + new string('x', Patcher.MetadataSizeLimit) + "\"}");
        else if (remote is not null)
            DataFolders.WriteText(_storageFolder, Patcher.metadata_filename, remote);

        PatchResult result = await Patcher.RunAsync();

        Assert.Equal(PatchOutcome.Failed, result.Outcome);
        Assert.Equal("The storage cannot be reached.", result.Error);
        Assert.Empty(_storage.Downloads);
    }

    [Fact]
    public async Task EmptyRemoteMetadataCompletesWithoutSaving()
    {
        // An empty file is treated differently from a missing one: the run completes, but there
        // are no revisions to save.
        DataFolders.WriteText(_storageFolder, Patcher.metadata_filename, "");

        Assert.Equal(PatchOutcome.Completed, (await Patcher.RunAsync()).Outcome);
        Assert.False(File.Exists(Path.Combine(_folders.PatchTables(), Patcher.metadata_filename)));
    }

    [Fact]
    public async Task UnreadableLocalRevisionsFetchEveryTable()
    {
        // A broken local file counts as holding no revisions, and the shipped metadata does not
        // step in for it: Spells is at r1 both there and in the storage, yet it is downloaded.
        DataFolders.WriteText(_folders.PatchTables(), Patcher.metadata_filename, "{ broken");
        Store(Spells, "r1", "shipped spell");
        WriteRemoteMeta(new() { [Spells] = "r1" });

        Assert.Equal(PatchOutcome.Completed, (await Patcher.RunAsync()).Outcome);
        Assert.Equal([Spells + "_r1"], _storage.Downloads);
        Assert.Equal(new Dictionary<string, string> { [Spells] = "r1" }, SavedMeta());
    }

    [Fact]
    public async Task RunWhileDownloadsAreGoingDoesNothing()
    {
        Store(Spells, "r2", "patched spell");
        _storage.HeldObject = Spells + "_r2";
        WriteRemoteMeta(new() { [Spells] = "r2", [Relics] = "r1", [English] = "r1" });

        Task<PatchResult> first = Patcher.RunAsync();
        // Waits until the first run has counted its download, so that the second call really meets
        // one in progress. The check for completion keeps the loop from spinning for ever if the
        // first run ends early.
        while (Patcher.remainDownload == 0 && !first.IsCompleted)
            await Task.Yield();
        PatchResult second = await Patcher.RunAsync();
        // Opened before the assertions, so a failing one does not leave the first run waiting.
        _storage.Gate.SetResult();

        Assert.Equal(PatchOutcome.AlreadyRunning, second.Outcome);
        Assert.Contains("Patch is already in progress!", _folders.Warnings);
        Assert.Equal(PatchOutcome.Completed, (await first).Outcome);
    }

    [Fact]
    public void SavedRevisionsAreIndentedAndSortedByName()
    {
        // Added out of order, with two names that differ in case alone. Ordinal order puts the
        // capital first: A_Table, a_Table, b_Table.
        Patcher.localRevision["b_Table"] = "2";
        Patcher.localRevision["A_Table"] = "1";
        Patcher.localRevision["a_Table"] = "3";

        Patcher.SaveLocalMetadata();

        string text = File.ReadAllText(Path.Combine(_folders.PatchTables(), Patcher.metadata_filename));
        // Line endings are made uniform, because the file may carry those of the platform.
        Assert.Equal("{\n  \"A_Table\": \"1\",\n  \"a_Table\": \"3\",\n  \"b_Table\": \"2\"\n}", text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public async Task RunsAsAFrameTaskAndCallsBackOnTheThreadThatStepsIt()
    {
        Store(Spells, "r2", "patched spell");
        WriteRemoteMeta(new() { [Spells] = "r2", [Relics] = "r1", [English] = "r1" });
        // The engine's state is static too, so it is cleared before the test and again in the
        // finally block, even when an assertion fails.
        Ondravel.Engine.EngineState.Reset();
        try
        {
            var host = new Ondravel.Engine.HeadlessHost();
            var patchHost = new Ondravel.Engine.Entity("patch host").AddComponent<PatchHost>();
            int frameThread = Environment.CurrentManagedThreadId;
            int? calledBackOn = null;
            PatchTask patch = Patcher.Patch(() => calledBackOn = Environment.CurrentManagedThreadId, message => Assert.Fail(message));

            Ondravel.Engine.TaskHandle task = patchHost.StartTask(patch);
            // Ten frames at most: a task that never ends then fails the assertion below and does
            // not hang the test.
            for (int frame = 0; task.IsRunning && frame < 10; frame++)
            {
                // The storage is waited for between frames; the frames themselves never block.
                await patch.Run!;
                // The await may resume on another thread, so the id is read again right before the
                // step. The callback has to run on the thread that steps the frame, not on the one
                // that finished the download.
                frameThread = Environment.CurrentManagedThreadId;
                host.Step();
            }

            Assert.False(task.IsRunning, "the patch task was still running after its run had ended");
            Assert.Equal(frameThread, calledBackOn);
        }
        finally
        {
            Ondravel.Engine.EngineState.Reset();
        }
    }

    [Theory]
    [InlineData("/data/x", "file:///data/x")]
    [InlineData("file:///data/x", "file:///data/x")]
    public void PathToUriStringAddsTheSchemeOnce(string path, string expected) =>
        Assert.Equal(expected, Patcher.PathToUriString(path));

    /// <summary>
    /// Drives a patch task without an engine: the first MoveNext starts the run, the blocking wait
    /// lets it finish, and the second MoveNext makes the callbacks and reports the end. The callers
    /// can therefore check their list as soon as this returns.
    /// </summary>
    private static void RunToEnd(PatchTask task)
    {
        using (task)
        {
            // A run with little to wait for may finish within the first step, so false is accepted
            // as long as the run itself has completed.
            Assert.True(task.MoveNext() || task.Run!.IsCompleted, "the patch ended before it started");
            task.Run!.GetAwaiter().GetResult();
            Assert.False(task.MoveNext(), "the patch task went on after its run had ended");
        }
    }

    /// <summary>
    /// A shipped file has no revision in its name; the revision that counts is the one written by
    /// WriteShippedMeta.
    /// </summary>
    private void Ship(string name, string revision, string rowKey) =>
        _folders.WriteShipped(name, TableFileBuilder.Table(_folders.Key, new FixtureRow { Key = rowKey, Amount = revision.Length }));

    /// <summary>
    /// The object's name joins table and revision, as in Spell_FixtureRow_r2, which is also the
    /// form seen in Downloads.
    /// </summary>
    private void Store(string name, string revision, string rowKey) =>
        DataFolders.Write(_storageFolder, name + "_" + revision, TableFileBuilder.Table(_folders.Key, new FixtureRow { Key = rowKey }));

    private void WriteShippedMeta(Dictionary<string, string> revisions) =>
        DataFolders.WriteText(_folders.ShippedTables(), Patcher.metadata_filename, JsonSerializer.Serialize(revisions));

    private void WriteRemoteMeta(Dictionary<string, string> revisions) =>
        DataFolders.WriteText(_storageFolder, Patcher.metadata_filename, JsonSerializer.Serialize(revisions));

    /// <summary>
    /// Throws if no revisions were saved, so tests that expect none check for the file and do not
    /// call this.
    /// </summary>
    private Dictionary<string, string> SavedMeta() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(_folders.PatchTables(), Patcher.metadata_filename)))!;

    /// <summary>
    /// Changes one bit of byte 30 in the given array itself and returns that array. The length and
    /// the other bytes stay right, so a check of the content is needed to notice it. The file must
    /// be longer than 30 bytes.
    /// </summary>
    private static byte[] Flip(byte[] file)
    {
        file[30] ^= 4;
        return file;
    }

    /// <summary>
    /// Adds nothing of its own; it gives the frame test a component on which to start the task.
    /// </summary>
    private sealed class PatchHost : Ondravel.Engine.Component
    {
    }
}
