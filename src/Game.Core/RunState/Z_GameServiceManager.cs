using System.Globalization;
using System.Text;
using System.Text.Json;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.RunState;

/// <summary>
/// The older local profile (counters, settings, two unlock flags and an older progression, in ten plain JSON files
/// of the persistent data folder), read together with the run save when the title resumes a run, with its one-time
/// corrections; and, in the other part of this class, the game-service dialog with its cloud buttons and the best
/// scores reported to the leaderboards. A profile file that cannot be read is logged and read as missing, so an
/// intact run save is never lost to an old file.
/// </summary>
public sealed partial class Z_GameServiceManager : Component
{
    public const string FileSingleValue = "/List_SingleValue.json";
    public const string FileGlobalValue = "/List_GlobalValue.json";
    public const string FileAreaBestScore = "/AreaBestScoreNum.json";
    public const string FileAbilityClassObtain = "/List_AbilityClassObtain.json";
    public const string FileAbilityClassPractice = "/Array_AbilityClassPractice.json";
    public const string FileBookArtifact = "/List_Book_Artifact.json";
    public const string FileResearchLevel = "/Array_ResearchCore_Level.json";
    public const string FileExperimentOn = "/Array_ExperimentON.json";
    public const string FileJournalProgress = "/Array_JournalProgress.json";
    public const string FileRestoreValue = "/Array_RestoreValue.json";

    /// <summary>The profile's files in the order they are read and written.</summary>
    public static readonly string[] ProfileFiles =
    [
        FileSingleValue, FileGlobalValue, FileAreaBestScore, FileAbilityClassObtain, FileAbilityClassPractice,
        FileBookArtifact, FileResearchLevel, FileExperimentOn, FileJournalProgress, FileRestoreValue,
    ];

    /// <summary>The component in the loaded scenes, or a new object "GameServiceManager" carrying one.</summary>
    public static Z_GameServiceManager Instance =>
        SceneManager.FindFirst<Z_GameServiceManager>(includeInactive: true)
        ?? new Entity("GameServiceManager").AddComponent<Z_GameServiceManager>();

    /// <summary>Why the last <see cref="LoadLocalData"/> found no run to resume; empty after one that did.</summary>
    public string LoadFailure { get; private set; } = "";

    private static string PathOf(string file) => AppPaths.PersistentDataFolder + file;

    // ---- loading ----

    /// <summary>
    /// The resume's read: the saved stage id, the older profile with its corrections, then the run save. False
    /// (the failure in <see cref="LoadFailure"/>, the resume flag cleared) when no whole save of a known stage could
    /// be read.
    /// </summary>
    public bool LoadLocalData()
    {
        Z_Database.GameAreaID_AutoSave = UserPrefs.GetString(RunSaveFiles.GameAreaIdKey, "");
        foreach (string file in ProfileFiles)
            ReadProfileFile(file);
        ApplyCorrections();

        string? failure = LoadAutoSave();
        if (failure is null && StageManager.Instance.GetStageById(Z_Database.GameAreaID_AutoSave) is null)
            failure = "the saved run's stage \"" + Z_Database.GameAreaID_AutoSave + "\" is not in the tables";
        if (failure is null)
        {
            LoadFailure = "";
            return true;
        }
        LoadFailure = failure;
        Log.Warning("The saved run cannot be resumed: " + failure);
        Z_Database.ClearSavedGame();
        return false;
    }

    /// <summary>Reads the account's current run save into the mirror; null when it was read whole, else why not.</summary>
    public static string? LoadAutoSave()
    {
        RunSaveFiles.ClearMirror();
        string? account = RunSaveFiles.CurrentAccountFolder();
        if (account is null)
            return "the account's uid cannot name a save folder";
        string? folder = RunSaveFiles.CurrentSaveFolder(account);
        if (folder is null)
            return "the account has no whole run save";
        string file = "";
        try
        {
            for (int index = 0; index < RunSaveFiles.FileNames.Length; index++)
            {
                file = RunSaveFiles.FileNames[index];
                string path = folder + file;
                if (File.Exists(path))
                    RunSaveFiles.ReadInto(index, RunSaveFiles.LoadFile(path));
            }
        }
        // A damaged file can fail anywhere in its decoding or parsing (lone surrogates, cut text, another shape):
        // whatever it throws, the save is refused, never the title.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            RunSaveFiles.ClearMirror();
            string? kept = RunSaveFiles.KeepAside(account, folder);
            return "the run-save file " + file + " cannot be read (" + ex.GetType().Name + ": " + ex.Message + ")"
                   + (kept is null ? "" : "; the save is kept in " + kept);
        }
        if (Z_Database.Array_Int_AutoSaveGame[0] != 1)
        {
            RunSaveFiles.ClearMirror();
            return "the run save holds no run";
        }
        return null;
    }

    /// <summary>Empties the mirror: both arrays zeroed, the lists empty.</summary>
    public static void AutoSaveLocalData_SaveReset() => RunSaveFiles.ClearMirror();

    private static void ReadProfileFile(string file)
    {
        string path = PathOf(file);
        if (!File.Exists(path))
            return;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path));
            ApplyProfileFile(file, document.RootElement);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException
                                       or InvalidOperationException or OverflowException)
        {
            Log.Warning("The profile file " + file + " cannot be read and is taken as missing: " + ex.Message);
        }
    }

    // Each file is parsed whole before anything of it is applied, so a bad entry changes nothing.
    private static void ApplyProfileFile(string file, JsonElement root)
    {
        switch (file)
        {
            case FileSingleValue:
                ApplySingleValues(Texts(root));
                break;
            case FileGlobalValue:
                ApplyGlobalValues(Texts(root));
                break;
            case FileAreaBestScore:
                var scores = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (JsonProperty entry in root.EnumerateObject())
                    scores[entry.Name] = entry.Value.GetInt32();
                Z_Database.AreaBestScoreNum = scores;
                break;
            case FileAbilityClassObtain:
                List<int> obtained = Ints(root);
                Z_Database.List_AbilityClassObtain = new List<int> { 91 };
                Z_Database.List_AbilityClassObtain.AddRange(obtained);
                break;
            case FileAbilityClassPractice:
                Z_Database.Array_AbilityClassPractice = Sized(Ints(root), 60);
                break;
            case FileBookArtifact:
                var book = new List<int>();
                foreach (int id in Ints(root))
                {
                    if (id != 0 && id != -1 && !book.Contains(id))
                        book.Add(id);
                }
                Z_Database.List_Book_Artifact = book;
                break;
            case FileResearchLevel:
                Z_Database.Array_Research_Level = Sized(Ints(root), 50);
                break;
            case FileExperimentOn:
                List<bool> on = new();
                foreach (JsonElement value in root.EnumerateArray())
                    on.Add(value.GetBoolean());
                Z_Database.Array_ExperimentON = Sized(on, 50);
                break;
            case FileJournalProgress:
                Z_Database.Array_JournalProgress = Sized(Ints(root), 80);
                break;
            case FileRestoreValue:
                List<int> restore = Ints(root);
                if (restore.Count > 1)
                    Z_Database.Array_RestoreValue[1] = restore[1];
                if (restore.Count > 2)
                    Z_Database.Array_RestoreValue[2] = restore[2];
                break;
        }
    }

    private static void ApplySingleValues(List<string> v)
    {
        // Parsed first: a bad entry leaves every field as it was.
        float deathTime = v.Count > 0 ? float.Parse(v[0], CultureInfo.InvariantCulture) : Z_Database.Game_DeathTime;
        int[] ints = new int[8];
        for (int i = 1; i < 8; i++)
        {
            if (i < v.Count)
                ints[i] = i == 3 ? (int)double.Parse(v[i], CultureInfo.InvariantCulture) : int.Parse(v[i], CultureInfo.InvariantCulture);
        }
        if (v.Count > 0) Z_Database.Game_DeathTime = deathTime;
        if (v.Count > 1) Z_Database.Game_SciencePoint = ints[1];
        if (v.Count > 2) Z_Database.Game_ADStack = ints[2];
        if (v.Count > 3) Z_Database.Game_PlayScoreBest = ints[3];
        if (v.Count > 4) Z_Database.Game_JournalLevel = ints[4];
        if (v.Count > 5) Z_Database.Game_Point = ints[5];
        if (v.Count > 6) Z_Database.Game_ResearchPoint = ints[6];
        if (v.Count > 7) Z_Database.Game_ResearchLevel = ints[7];
    }

    private static void ApplyGlobalValues(List<string> v)
    {
        bool[] flags = new bool[9];
        int[] ints = new int[10];
        for (int i = 0; i < v.Count && i < 10; i++)
        {
            if (i is <= 4 or 8)
                flags[i] = bool.Parse(v[i]);
            else
                ints[i] = int.Parse(v[i], CultureInfo.InvariantCulture);
        }
        if (v.Count > 0) Z_Database.Game_IsSaveData = flags[0];
        if (v.Count > 1) Z_Database.Game_IsSound = flags[1];
        if (v.Count > 2) Z_Database.Game_IsIntro = flags[2];
        // Kept as the file says, but these two raise no gain: see C_Battle_Manager.CoinFactor.
        if (v.Count > 3) Z_Database.IAP_DestroyAD = flags[3];
        if (v.Count > 4) Z_Database.IAP_PointBonus = flags[4];
        if (v.Count > 5) Z_Database.Game_JoyStickLocation = ints[5];
        if (v.Count > 6) Z_Database.Game_JoyStickFix = ints[6];
        if (v.Count > 7) Z_Database.Game_JoyStickSize = ints[7];
        if (v.Count > 8) Z_Database.IAP_PointA = flags[8];
        if (v.Count > 9) Z_Database.Game_ApplyExperimentID = ints[9];
    }

    private static List<string> Texts(JsonElement root)
    {
        var texts = new List<string>();
        foreach (JsonElement value in root.EnumerateArray())
            texts.Add(value.GetString() ?? throw new FormatException("a value is null"));
        return texts;
    }

    private static List<int> Ints(JsonElement root)
    {
        var values = new List<int>();
        foreach (JsonElement value in root.EnumerateArray())
            values.Add(value.GetInt32());
        return values;
    }

    private static T[] Sized<T>(List<T> values, int size)
    {
        var array = new T[size];
        for (int i = 0; i < values.Count && i < size; i++)
            array[i] = values[i];
        return array;
    }

    /// <summary>The profile's one-time corrections, in their order; entries 1 and 2 of the restore values mark them done.</summary>
    private static void ApplyCorrections()
    {
        int experiment = Z_Database.Game_ApplyExperimentID;
        if (experiment > 1 && experiment < Z_Database.Array_ExperimentON.Length && !Z_Database.Array_ExperimentON[experiment])
        {
            Z_Database.Array_ExperimentON = new bool[50];
            for (int i = 1; i <= 4; i++)
                Z_Database.Array_ExperimentON[i] = true;
            WriteProfileFile(FileExperimentOn);
        }
        if (Z_Database.List_AbilityClassObtain.Count > 1 && Z_Database.Array_RestoreValue[1] == 0)
        {
            Z_Database.List_AbilityClassObtain = new List<int>();
            for (int id = 91; id <= 114; id++)
                Z_Database.List_AbilityClassObtain.Add(id);
            WriteProfileFile(FileAbilityClassObtain);
        }
        if (Z_Database.Array_RestoreValue[2] == 0)
        {
            Z_Database.Game_ResearchLevel = 0;
            Z_Database.Game_ResearchPoint = 0;
            WriteProfileFile(FileSingleValue);
            WriteProfileFile(FileResearchLevel);
        }
        Z_Database.Array_RestoreValue[1] = 1;
        Z_Database.Array_RestoreValue[2] = 1;
        WriteProfileFile(FileRestoreValue);
    }

    // ---- writing ----

    /// <summary>Writes the whole profile; cloud type 2 then shows the load result, 1 goes on to the cloud save.</summary>
    public void SaveLocalData(int CloudType)
    {
        Z_Database.Game_IsSaveData = true;
        foreach (string file in ProfileFiles)
            WriteProfileFile(file);
        if (CloudType == 2)
            Show_CloudResult(3);
        else if (CloudType == 1)
            SaveToCloud();
    }

    private static void WriteProfileFile(string file)
    {
        try
        {
            AtomicFile.WriteAllBytes(PathOf(file), Encoding.UTF8.GetBytes(ProfileText(file)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The profile file " + file + " could not be written: " + ex.Message);
        }
    }

    /// <summary>The JSON text of one profile file from the current values.</summary>
    public static string ProfileText(string file)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return file switch
        {
            FileSingleValue => JsonSerializer.Serialize(new[]
            {
                Z_Database.Game_DeathTime.ToString("R", c), Z_Database.Game_SciencePoint.ToString(c), Z_Database.Game_ADStack.ToString(c),
                ((float)Z_Database.Game_PlayScoreBest).ToString(c), Z_Database.Game_JournalLevel.ToString(c), Z_Database.Game_Point.ToString(c),
                Z_Database.Game_ResearchPoint.ToString(c), Z_Database.Game_ResearchLevel.ToString(c),
            }),
            FileGlobalValue => JsonSerializer.Serialize(new[]
            {
                Flag(Z_Database.Game_IsSaveData), Flag(Z_Database.Game_IsSound), Flag(Z_Database.Game_IsIntro), Flag(Z_Database.IAP_DestroyAD),
                Flag(Z_Database.IAP_PointBonus), Z_Database.Game_JoyStickLocation.ToString(c), Z_Database.Game_JoyStickFix.ToString(c),
                Z_Database.Game_JoyStickSize.ToString(c), Flag(Z_Database.IAP_PointA), Z_Database.Game_ApplyExperimentID.ToString(c),
            }),
            FileAreaBestScore => JsonSerializer.Serialize(Z_Database.AreaBestScoreNum),
            FileAbilityClassObtain => JsonSerializer.Serialize(Z_Database.List_AbilityClassObtain),
            FileAbilityClassPractice => JsonSerializer.Serialize(Z_Database.Array_AbilityClassPractice),
            FileBookArtifact => JsonSerializer.Serialize(Z_Database.List_Book_Artifact),
            FileResearchLevel => JsonSerializer.Serialize(Z_Database.Array_Research_Level),
            FileExperimentOn => JsonSerializer.Serialize(Z_Database.Array_ExperimentON),
            FileJournalProgress => JsonSerializer.Serialize(Z_Database.Array_JournalProgress),
            FileRestoreValue => JsonSerializer.Serialize(Z_Database.Array_RestoreValue),
            _ => throw new ArgumentOutOfRangeException(nameof(file), file, "no such profile file"),
        };
    }

    private static string Flag(bool value) => value ? "True" : "False";
}
