using System.Text;
using System.Text.Json;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace GameData;

/// <summary>
/// Finds table files by name and returns their records: the patch folder (tables downloaded by the patcher)
/// is read first, the shipped folder second. Both folders are named after the data project, which is the one
/// "datainfo.json" names until the start-up sets the backend project.
/// </summary>
public static class Loader
{
    public const string data_folder = "GameData";
    public const string DatainfoFilename = "datainfo.json";

    private static readonly object s_infoLock = new();
    private static Info? s_dataInfo;

    /// <summary>The data project whose tables are read.</summary>
    public static Info DataInfo
    {
        get
        {
            lock (s_infoLock)
                return s_dataInfo ??= ReadDataInfo();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (s_infoLock)
                s_dataInfo = value;
        }
    }

    /// <summary>"datainfo.json" in the shipped "GameData" folder.</summary>
    public static string datainfo_path => Path.Combine(AppPaths.ShippedDataFolder, data_folder, DatainfoFilename);

    /// <summary>Where downloaded tables live: the persistent data folder, "GameData", the data project.</summary>
    public static string patch_directory => Path.Combine(AppPaths.PersistentDataFolder, data_folder, DataInfo.prjId ?? "");

    /// <summary>Where the shipped tables live: the shipped data folder, "GameData", the data project.</summary>
    public static string fallback_directory => Path.Combine(AppPaths.ShippedDataFolder, data_folder, DataInfo.prjId ?? "");

    /// <summary>Points both folders at the backend project and records the application's version.</summary>
    public static void UpdateInfo()
    {
        Info info = DataInfo;
        info.prjId = Ondravel.Version.BackendProject;
        info.ver = AppInfo.Version;
    }

    /// <summary>The whole file as UTF-8 text, or null when it does not exist.</summary>
    public static string? TryGetRawText(string targetPath) =>
        File.Exists(targetPath) ? File.ReadAllText(targetPath, Encoding.UTF8) : null;

    /// <summary>The whole file, or null when it does not exist.</summary>
    public static byte[]? TryGetRawData(string targetPath) =>
        File.Exists(targetPath) ? File.ReadAllBytes(targetPath) : null;

    /// <summary>
    /// The file from the patch folder, else from the shipped folder. A patch file is used even when it is
    /// damaged: the shipped copy is then not tried.
    /// </summary>
    public static byte[] GetRawData(string filename) => FindRawData(filename).Data;

    /// <summary>
    /// The records of one table file in file order; a new list on every call. A failed read is logged with the
    /// table, the file and the reason, and recorded in <see cref="TableFaults"/>.
    /// </summary>
    public static List<T> GetData<T>(string filename)
        where T : Google.Protobuf.IMessage<T>, new()
    {
        (string path, byte[] data) = FindRawData(filename);
        return TableFile.Read<T>(filename, path, data);
    }

    /// <summary>Whether a table file of this name is in the patch folder or the shipped folder (it is not opened).</summary>
    public static bool Exists(string filename) =>
        File.Exists(Path.Combine(patch_directory, filename)) || File.Exists(Path.Combine(fallback_directory, filename));

    private static (string Path, byte[] Data) FindRawData(string filename)
    {
        string patch = Path.Combine(patch_directory, filename);
        if (TryGetRawData(patch) is { } patched)
            return (patch, patched);
        string shipped = Path.Combine(fallback_directory, filename);
        if (TryGetRawData(shipped) is { } fallback)
            return (shipped, fallback);
        throw new FileNotFoundException(filename + " not found", filename);
    }

    /// <summary>The player's base stats: the first record of "UnitStatAlly_BaseStat"; fails when it has none.</summary>
    public static UnitStatAlly GetBaseStat()
    {
        List<UnitStatAlly> rows = GetData<UnitStatAlly>("UnitStatAlly_BaseStat");
        return rows.Count > 0
            ? rows[0]
            : throw new InvalidDataException("UnitStatAlly_BaseStat holds no record");
    }

    /// <summary>Raised by <see cref="Reset"/>: what the game keeps of the tables it read (its patches) goes back with the loader.</summary>
    public static event Action? Resetting;

    /// <summary>Forgets the data project, so the next use reads "datainfo.json" again, and the table faults met so far.</summary>
    internal static void Reset()
    {
        lock (s_infoLock)
            s_dataInfo = null;
        TableFaults.Reset();
        TableFile.Reset();
        Resetting?.Invoke();
    }

    private static Info ReadDataInfo()
    {
        string path = datainfo_path;
        try
        {
            string? text = TryGetRawText(path) ?? throw new FileNotFoundException(path, path);
            return JsonSerializer.Deserialize<Info>(text) ?? new Info();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error(e.GetType().Name + ": " + e.Message);
            return new Info();
        }
    }

    /// <summary>The data project in use: its name and a version text ("datainfo.json" holds both).</summary>
    public sealed class Info
    {
        public string? prjId { get; set; }

        public string? ver { get; set; }
    }
}
