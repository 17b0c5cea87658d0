using System.Text;
using System.Text.Json;
using Ondravel.Engine.Logging;
using Ondravel.Services.Storage;

namespace GameData;

/// <summary>
/// Brings the table files up to date from the backend's file storage. The storage's "meta.json" lists the
/// current revision of every table file; each revision is a stored object named file name + "_" + revision.
/// Every table whose revision differs from the one held locally is downloaded into the patch folder, checked,
/// and only then put in place; the local "meta.json" is written once every needed download has succeeded, so
/// an interrupted run is simply fetched again by the next one.
/// </summary>
/// <remarks>
/// <see cref="RunAsync"/> is the core and can be awaited directly. <see cref="Patch"/> wraps it as a frame
/// task: it polls the core once per frame and calls back, and reloads the translations, on the thread that
/// steps it.
/// </remarks>
public static class Patcher
{
    public const string metadata_filename = "meta.json";
    public const string translation_filename_prefix = "Translation";
    public const string UriFileScheme = "file://";

    /// <summary>The remote metadata is a small object; anything larger is refused.</summary>
    public const int MetadataSizeLimit = 8192;

    private const string StorageFaultedKey = "${system.backend.storage.faulted}";
    private const string DownloadSuffix = ".download";

    private static int s_remainDownload;

    /// <summary>The remote metadata of the current run; empty before it is fetched.</summary>
    public static string metadataJson { get; private set; } = "";

    /// <summary>File name → revision held locally.</summary>
    public static SortedDictionary<string, string> localRevision { get; } = new(StringComparer.Ordinal);

    /// <summary>Downloads started and not yet finished successfully.</summary>
    public static int remainDownload => Volatile.Read(ref s_remainDownload);

    /// <summary>A translation table was downloaded and the translations have not been reloaded since.</summary>
    public static bool isNeedReloadTranslation { get; private set; }

    /// <summary>The error of the current run.</summary>
    public static string? internalErrorMessage { get; private set; }

    /// <summary>The patch folder (the loader's <see cref="Loader.patch_directory"/>).</summary>
    public static string download_path => Loader.patch_directory;

    private static readonly Func<string, string> s_translate = static text => TextTranslation.TryTranslation(text);
    private static readonly Action s_reloadTranslations = static () => TextTranslation.Init(true);

    /// <summary>Turns a translation key into the shown text; tests replace it.</summary>
    public static Func<string, string> TranslateText { get; set; } = s_translate;

    /// <summary>Loads the current language's translations again after a translation table was downloaded; tests replace it.</summary>
    public static Action ReloadTranslations { get; set; } = s_reloadTranslations;

    /// <summary>The patch as a frame task; the caller starts it and waits for it.</summary>
    public static PatchTask Patch(Action onComplete, Action<string> onError) => new(onComplete, onError);

    /// <summary>
    /// One patch run. Never faults: every failure ends as <see cref="PatchOutcome.Failed"/> with the text to
    /// show; a run started while downloads are running ends at once as <see cref="PatchOutcome.AlreadyRunning"/>.
    /// </summary>
    public static async Task<PatchResult> RunAsync(CancellationToken cancellationToken = default)
    {
        if (remainDownload > 0)
        {
            Log.Warning("Patch is already in progress!");
            return new PatchResult(PatchOutcome.AlreadyRunning, null, false);
        }

        internalErrorMessage = null;
        IFileStorage? storage = FileStorage.Default;
        metadataJson = "";
        try
        {
            await FetchMetadata(storage, cancellationToken).ConfigureAwait(false);
            if (internalErrorMessage is not null)
                return new PatchResult(PatchOutcome.Failed, internalErrorMessage, false);

            ReadLocalMetadata();
            await DownloadData(storage!, cancellationToken).ConfigureAwait(false);
            if (internalErrorMessage is not null)
                return new PatchResult(PatchOutcome.Failed, internalErrorMessage, false);

            bool reload = isNeedReloadTranslation;
            isNeedReloadTranslation = false;
            return new PatchResult(PatchOutcome.Completed, null, reload);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            Interlocked.Exchange(ref s_remainDownload, 0);
            return new PatchResult(PatchOutcome.Cancelled, null, false);
        }
        catch (Exception e)
        {
            // A fault here (the patch folder cannot be written, say) must still reach the caller, who retries.
            Log.Error("Patch failed: " + e.GetType().Name + ": " + e.Message);
            Interlocked.Exchange(ref s_remainDownload, 0);
            internalErrorMessage = TranslateText(StorageFaultedKey);
            return new PatchResult(PatchOutcome.Failed, internalErrorMessage, false);
        }
    }

    /// <summary>Fetches the remote metadata into <see cref="metadataJson"/>; a failure stores the run's error.</summary>
    public static async Task FetchMetadata(IFileStorage? storage, CancellationToken cancellationToken = default)
    {
        try
        {
            if (storage is null)
                throw new FileStorageException("no file storage is set up");
            byte[] bytes = await storage.ReadBytesAsync(metadata_filename, MetadataSizeLimit, cancellationToken)
                .ConfigureAwait(false);
            metadataJson = Encoding.UTF8.GetString(bytes);
            Log.Info(metadataJson);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            Log.Error("Failed to fetch the storage:" + e.Message);
            internalErrorMessage = TranslateText(StorageFaultedKey);
        }
    }

    /// <summary>Fills <see cref="localRevision"/> from the local "meta.json" (patch folder, else shipped folder).</summary>
    public static void ReadLocalMetadata()
    {
        localRevision.Clear();
        try
        {
            string text = Encoding.UTF8.GetString(Loader.GetRawData(metadata_filename));
            foreach (KeyValuePair<string, string> pair in ParseRevisions(text))
                localRevision[pair.Key] = pair.Value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Without a readable list every table counts as changed; the run then writes a good list.
            Log.Error("Local table revisions unreadable, every table will be fetched: " + e.Message);
            localRevision.Clear();
        }
    }

    /// <summary>Writes <see cref="localRevision"/> to the patch folder's "meta.json", replacing it whole.</summary>
    public static void SaveLocalMetadata()
    {
        string folder = download_path;
        Directory.CreateDirectory(folder);
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, IndentSize = 2 }))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, string> pair in localRevision)
                writer.WriteString(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        string path = Path.Combine(folder, metadata_filename);
        string temporary = path + DownloadSuffix;
        File.WriteAllBytes(temporary, buffer.ToArray());
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Starts a download for every table whose revision differs, supervises them, and saves the local
    /// metadata when all of them succeeded. The first failure stops the others and saves nothing.
    /// </summary>
    public static async Task DownloadData(IFileStorage storage, CancellationToken cancellationToken = default)
    {
        if (metadataJson.Length == 0)
            return;

        Directory.CreateDirectory(download_path);
        List<KeyValuePair<string, string>> remote;
        try
        {
            remote = ParseRevisions(metadataJson);
        }
        catch (JsonException e)
        {
            Log.Error("Table revisions from the storage are unreadable: " + e.Message);
            internalErrorMessage = TranslateText(StorageFaultedKey);
            return;
        }

        for (int i = remote.Count - 1; i >= 0; i--)
        {
            // Names become file names in the patch folder: only plain table names may do that.
            if (!IsPlainTableName(remote[i].Key))
            {
                Log.Warning("Skipped a table that is not a plain table name: " + Printable(remote[i].Key));
                remote.RemoveAt(i);
            }
        }

        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> pair in remote)
            listed.Add(pair.Key);
        foreach (string name in localRevision.Keys.ToList())
        {
            if (!listed.Contains(name))
                localRevision.Remove(name);
        }

        using var stopOthers = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var running = new Dictionary<Task<bool>, KeyValuePair<string, string>>();
        foreach (KeyValuePair<string, string> pair in remote)
        {
            string held = localRevision.TryGetValue(pair.Key, out string? revision) ? revision : "";
            if (string.Equals(held, pair.Value, StringComparison.Ordinal))
                continue;
            Interlocked.Increment(ref s_remainDownload);
            running.Add(DownloadDataFile(storage, pair.Key, pair.Value, stopOthers.Token), pair);
        }

        while (running.Count > 0)
        {
            Task<bool> finished = await Task.WhenAny(running.Keys).ConfigureAwait(false);
            KeyValuePair<string, string> file = running[finished];
            running.Remove(finished);
            if (await finished.ConfigureAwait(false))
            {
                localRevision[file.Key] = file.Value;
                if (file.Key.StartsWith(translation_filename_prefix, StringComparison.Ordinal))
                    isNeedReloadTranslation = true;
                Interlocked.Decrement(ref s_remainDownload);
                continue;
            }

            cancellationToken.ThrowIfCancellationRequested();
            internalErrorMessage = "Download error " + file.Key;
            stopOthers.Cancel();
            await Task.WhenAll(running.Keys).ConfigureAwait(false);
            Interlocked.Exchange(ref s_remainDownload, 0);
            return;
        }

        SaveLocalMetadata();
    }

    /// <summary>
    /// Downloads one table file beside its live copy, checks that it opens and passes its integrity and magic
    /// checks, and only then moves it over the live file. Gives false on any failure (logged unless the
    /// download was stopped); the live file is then untouched.
    /// </summary>
    public static async Task<bool> DownloadDataFile(IFileStorage storage, string fileName, string revision,
        CancellationToken cancellationToken = default)
    {
        string destination = Path.Combine(download_path, fileName);
        string temporary = destination + DownloadSuffix;
        Log.Info("Downloading: " + fileName + " to " + PathToUriString(destination));
        try
        {
            await storage.DownloadToFileAsync(fileName + "_" + revision, temporary, cancellationToken).ConfigureAwait(false);
            byte[] downloaded = await File.ReadAllBytesAsync(temporary, cancellationToken).ConfigureAwait(false);
            if (!TWPB.IsSoundTableFile(downloaded))
                throw new InvalidDataException("the downloaded file does not open as a table file");
            File.Move(temporary, destination, overwrite: true);
            Log.Info("File downloaded: " + fileName + " " + revision);
            return true;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            TryDelete(temporary);
            return false;
        }
        catch (Exception e)
        {
            TryDelete(temporary);
            Log.Error("Downloading error (" + fileName + "): " + e.Message);
            return false;
        }
    }

    /// <summary>The text unchanged when it already starts with "file://", else "file://" followed by it.</summary>
    public static string PathToUriString(string filename) =>
        filename.StartsWith(UriFileScheme, StringComparison.Ordinal) ? filename : UriFileScheme + filename;

    /// <summary>Letters, digits and underscores only: a name that cannot leave the patch folder.</summary>
    public static bool IsPlainTableName(string name)
    {
        if (name.Length == 0)
            return false;
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                return false;
        }
        return true;
    }

    // A patch belongs to the tables the loader read: when the loader starts over (a new data folder), so do the patches.
    static Patcher() => Loader.Resetting += Reset;

    /// <summary>Forgets everything a run left behind (tests, a fresh start).</summary>
    internal static void Reset()
    {
        metadataJson = "";
        localRevision.Clear();
        Interlocked.Exchange(ref s_remainDownload, 0);
        isNeedReloadTranslation = false;
        internalErrorMessage = null;
        TranslateText = s_translate;
        ReloadTranslations = s_reloadTranslations;
    }

    // The revisions as a JSON object of texts, in the object's order; a repeated name keeps its last value.
    private static List<KeyValuePair<string, string>> ParseRevisions(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("expected an object of table names and revisions");
        var list = new List<KeyValuePair<string, string>>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (JsonProperty member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String)
                throw new JsonException("the revision of " + Printable(member.Name) + " is not a text");
            var pair = new KeyValuePair<string, string>(member.Name, member.Value.GetString()!);
            if (index.TryGetValue(member.Name, out int at))
                list[at] = pair;
            else
            {
                index.Add(member.Name, list.Count);
                list.Add(pair);
            }
        }
        return list;
    }

    // Names from outside go into the log without control characters.
    private static string Printable(string name)
    {
        var builder = new StringBuilder(name.Length + 2).Append('"');
        foreach (char c in name)
            builder.Append(char.IsControl(c) ? '?' : c);
        return builder.Append('"').ToString();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove the unfinished download " + path + ": " + e.Message);
        }
    }
}
