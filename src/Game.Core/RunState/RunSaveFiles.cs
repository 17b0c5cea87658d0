using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ondravel.Engine.Device;

namespace Ondravel.Game.Core.RunState;

/// <summary>
/// Where and how the run save lies on disk. Each account has a folder of its own under "RunSave" in the
/// persistent data folder, named by its uid; in it every save is a folder of its own holding the mirror's files
/// (each the JSON array of one part of the mirror, scrambled with a random 16-bit value at its start), and the
/// file "current" names the save folder that is whole. A save is written into a new folder and becomes current
/// only when its last file is in place, with one atomic rename of the pointer, so a write cut short anywhere
/// leaves the previous save as it was.
/// </summary>
public static class RunSaveFiles
{
    public const string FolderName = "RunSave";

    /// <summary>The account preference that names the stage of the saved run.</summary>
    public const string GameAreaIdKey = "GameAreaID_AutoSave";
    public const string PointerName = "current";
    public const string SaveFolderPrefix = "save-";

    /// <summary>The name a save that cannot be read is kept under, beside the saves, where no commit removes it.</summary>
    public const string DamagedFolderPrefix = "damaged-";

    /// <summary>The mirror's files in the order they are written and read.</summary>
    public static readonly string[] FileNames =
    [
        "/Array_Int_AutoSaveGame.json",
        "/Array_Float_AutoSaveGame.json",
        "/List_AllyAbilityLearn_AutoSave.json",
        "/List_AbilityFunction_ApplyID_AutoSave.json",
        "/List_AbilityFunction_MasterID_AutoSave.json",
        "/List_AllyAbilityPossible_AutoSave.json",
        "/List_AllyAbilityCorePossible_AutoSave.json",
        "/List_ApplyEnemyAbilityPossible_AutoSave.json",
        "/List_KillCount_AutoSave.json",
        "/List_Analytics_ItemGainAll_AutoSave.json",
        "/List_Analytics_ArtifactGain_AutoSave.json",
        "/List_Analytics_ObeliskGain_AutoSave.json",
    ];

    private static readonly JsonSerializerOptions s_json = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>Called with each file's path before it is written; tests make a write fail here.</summary>
    public static Action<string>? BeforeFileWrite { get; set; }

    static RunSaveFiles() => Ondravel.Engine.EngineState.Resetting += static () => BeforeFileWrite = null;

    /// <summary>The folder of an account's saves, or null for a uid that cannot name a folder.</summary>
    public static string? AccountFolder(string uid) =>
        AccountManager.IsSafeUid(uid) ? Path.Combine(AppPaths.PersistentDataFolder, FolderName, uid) : null;

    /// <summary>The folder of the current account's saves ("NA" before a login).</summary>
    public static string? CurrentAccountFolder() => AccountFolder(UserPrefs.uid);

    // ---- scrambling ----

    /// <summary>Two random bytes: the scrambling value of one file.</summary>
    public static byte[] GetNonce() => RandomNumberGenerator.GetBytes(2);

    /// <summary>The text scrambled with a fresh random value.</summary>
    public static byte[] Encrypt(string text) => Encrypt(text, GetNonce());

    /// <summary>The two bytes of k (little-endian), then every UTF-16 code unit of the text XOR k, little-endian.</summary>
    public static byte[] Encrypt(string text, byte[] nonce)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(nonce);
        if (nonce.Length != 2)
            throw new ArgumentException("the scrambling value is two bytes", nameof(nonce));
        int k = nonce[0] | nonce[1] << 8;
        var bytes = new byte[2 + text.Length * 2];
        bytes[0] = nonce[0];
        bytes[1] = nonce[1];
        for (int i = 0; i < text.Length; i++)
        {
            int u = text[i] ^ k;
            bytes[2 + 2 * i] = (byte)u;
            bytes[3 + 2 * i] = (byte)(u >> 8);
        }
        return bytes;
    }

    /// <summary>The text of scrambled bytes; a file of odd length or without its value is refused.</summary>
    public static string Decrypt(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 2 || bytes.Length % 2 != 0)
            throw new FormatException("a scrambled file holds its two-byte value and whole code units, not " + bytes.Length + " bytes");
        int k = bytes[0] | bytes[1] << 8;
        var chars = new char[(bytes.Length - 2) / 2];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = (char)((bytes[2 + 2 * i] | bytes[3 + 2 * i] << 8) ^ k);
        return new string(chars);
    }

    /// <summary>The unscrambled text of a file.</summary>
    public static string LoadFile(string path) => Decrypt(File.ReadAllBytes(path));

    // ---- the mirror as texts ----

    /// <summary>The JSON text of file <paramref name="index"/> of <see cref="FileNames"/>, made from the mirror now.</summary>
    public static string TextOf(int index) => index switch
    {
        0 => JsonSerializer.Serialize(Z_Database.Array_Int_AutoSaveGame, s_json),
        1 => JsonSerializer.Serialize(Z_Database.Array_Float_AutoSaveGame, s_json),
        2 => JsonSerializer.Serialize(Z_Database.List_AllyAbilityLearn_AutoSave, s_json),
        3 => JsonSerializer.Serialize(Z_Database.List_AbilityFunction_ApplyID_AutoSave, s_json),
        4 => JsonSerializer.Serialize(Z_Database.List_AbilityFunction_MasterID_AutoSave, s_json),
        5 => JsonSerializer.Serialize(Z_Database.List_AllyAbilityPossible_AutoSave, s_json),
        6 => JsonSerializer.Serialize(Z_Database.List_AllyAbilityCorePossible_AutoSave, s_json),
        7 => JsonSerializer.Serialize(Z_Database.List_ApplyEnemyAbilityPossible_AutoSave, s_json),
        8 => JsonSerializer.Serialize(Z_Database.List_KillCount_AutoSave, s_json),
        9 => JsonSerializer.Serialize(Z_Database.List_Analytics_ItemGainAll_AutoSave, s_json),
        10 => JsonSerializer.Serialize(Z_Database.List_Analytics_ArtifactGain_AutoSave, s_json),
        11 => JsonSerializer.Serialize(Z_Database.List_Analytics_ObeliskGain_AutoSave, s_json),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "no such run-save file"),
    };

    /// <summary>Reads file <paramref name="index"/>'s text into the mirror, which the reader has emptied first.</summary>
    public static void ReadInto(int index, string text)
    {
        switch (index)
        {
            case 0:
                CopyInto(Parse<int>(text), Z_Database.Array_Int_AutoSaveGame);
                break;
            case 1:
                CopyInto(Parse<double>(text), Z_Database.Array_Float_AutoSaveGame);
                break;
            default:
                ListOf(index).AddRange(Parse<int>(text));
                break;
        }
    }

    private static List<int> ListOf(int index) => index switch
    {
        2 => Z_Database.List_AllyAbilityLearn_AutoSave,
        3 => Z_Database.List_AbilityFunction_ApplyID_AutoSave,
        4 => Z_Database.List_AbilityFunction_MasterID_AutoSave,
        5 => Z_Database.List_AllyAbilityPossible_AutoSave,
        6 => Z_Database.List_AllyAbilityCorePossible_AutoSave,
        7 => Z_Database.List_ApplyEnemyAbilityPossible_AutoSave,
        8 => Z_Database.List_KillCount_AutoSave,
        9 => Z_Database.List_Analytics_ItemGainAll_AutoSave,
        10 => Z_Database.List_Analytics_ArtifactGain_AutoSave,
        11 => Z_Database.List_Analytics_ObeliskGain_AutoSave,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "no such run-save list"),
    };

    private static List<T> Parse<T>(string text) =>
        JsonSerializer.Deserialize<List<T>>(text, s_json) ?? throw new FormatException("the file holds null, not a list");

    private static void CopyInto<T>(List<T> values, T[] target)
    {
        for (int i = 0; i < values.Count && i < target.Length; i++)
            target[i] = values[i];
    }

    /// <summary>Both arrays new and zeroed, every list empty.</summary>
    public static void ClearMirror()
    {
        Z_Database.Array_Int_AutoSaveGame = new int[300];
        Z_Database.Array_Float_AutoSaveGame = new double[300];
        for (int index = 2; index < FileNames.Length; index++)
            ListOf(index).Clear();
    }

    // ---- save folders ----

    /// <summary>A new, empty save folder in the account's folder.</summary>
    public static string NewSaveFolder(string accountFolder)
    {
        string folder = Path.Combine(accountFolder, SaveFolderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Writes one scrambled file whole, replacing what was there.</summary>
    public static void SaveFile(string path, string text)
    {
        BeforeFileWrite?.Invoke(path);
        File.WriteAllBytes(path, Encrypt(text));
    }

    /// <summary>As <see cref="SaveFile"/>, the write finishing on the platform's input and output.</summary>
    public static Task SaveFileAsync(string path, string text)
    {
        try
        {
            BeforeFileWrite?.Invoke(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Task.FromException(ex);
        }
        return File.WriteAllBytesAsync(path, Encrypt(text));
    }

    /// <summary>Makes the save folder current in one atomic switch, then removes the account's other saves (but <paramref name="keep"/>).</summary>
    public static void Commit(string accountFolder, string saveFolder, string? keep = null)
    {
        AtomicFile.WriteAllBytes(Path.Combine(accountFolder, PointerName), System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(saveFolder)));
        foreach (string other in Directory.GetDirectories(accountFolder, SaveFolderPrefix + "*"))
        {
            if (string.Equals(other, saveFolder, StringComparison.Ordinal) || string.Equals(other, keep, StringComparison.Ordinal))
                continue;
            Discard(other);
        }
    }

    /// <summary>Removes a save folder that will never be current; a failure only leaves it for the next commit.</summary>
    public static void Discard(string saveFolder)
    {
        try
        {
            Directory.Delete(saveFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Ondravel.Engine.Logging.Log.Warning("An old run save could not be removed: " + ex.Message);
        }
    }

    /// <summary>
    /// Moves a save that cannot be read out of the saves, under <see cref="DamagedFolderPrefix"/> and its own name,
    /// so it is never read again but stays for a report; the pointer to it goes. The kept folder, or null when the
    /// move failed (the failure is logged; the save is then left where it was).
    /// </summary>
    public static string? KeepAside(string accountFolder, string saveFolder)
    {
        string kept = Path.Combine(accountFolder, DamagedFolderPrefix + Path.GetFileName(saveFolder));
        try
        {
            Directory.Move(saveFolder, kept);
            File.Delete(Path.Combine(accountFolder, PointerName));
            return kept;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Ondravel.Engine.Logging.Log.Warning("A run save that cannot be read could not be put aside: " + ex.Message);
            return null;
        }
    }

    /// <summary>The current save folder of the account, or null when it has no whole save.</summary>
    public static string? CurrentSaveFolder(string accountFolder)
    {
        string pointer = Path.Combine(accountFolder, PointerName);
        if (!File.Exists(pointer))
            return null;
        string name = File.ReadAllText(pointer).Trim();
        // The pointer names a folder beside it, nothing else.
        if (!name.StartsWith(SaveFolderPrefix, StringComparison.Ordinal) || !AccountManager.IsSafeUid(name))
            return null;
        string folder = Path.Combine(accountFolder, name);
        return Directory.Exists(folder) ? folder : null;
    }
}
