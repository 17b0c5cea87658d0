using Ondravel.Engine.Device;

namespace Ondravel.Game.Core.Accounts;

/// <summary>
/// Preferences that belong to the signed-in account rather than to the device: every key is stored as the key,
/// ":" and the account's uid ("NA" before the first login), so several accounts on one device keep their own
/// badges, seen cut-scenes and pending purchases. The stored key is composed anew on every call.
/// </summary>
public static class UserPrefs
{
    public const string NoAccount = "NA";

    /// <summary>The current account's uid, or "NA" without an account, a record or a uid.</summary>
    public static string uid
    {
        get
        {
            string? id = AccountManager.CurrentUser?.Data?.Uid;
            return string.IsNullOrEmpty(id) ? NoAccount : id;
        }
    }

    public static int GetInt(string key, int defaultValue) => Preferences.GetInt(StoredKey(key), defaultValue);

    public static int GetInt(string key) => GetInt(key, 0);

    public static void SetInt(string key, int value) => Preferences.SetInt(StoredKey(key), value);

    public static float GetFloat(string key, float defaultValue) => Preferences.GetFloat(StoredKey(key), defaultValue);

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static void SetFloat(string key, float value) => Preferences.SetFloat(StoredKey(key), value);

    public static string GetString(string key, string defaultValue) => Preferences.GetString(StoredKey(key), defaultValue);

    public static string GetString(string key) => GetString(key, "");

    public static void SetString(string key, string value) => Preferences.SetString(StoredKey(key), value);

    public static bool HasKey(string key) => Preferences.HasKey(StoredKey(key));

    public static void DeleteKey(string key) => Preferences.DeleteKey(StoredKey(key));

    /// <summary>Removes every preference of the device, other accounts' and device-wide ones included.</summary>
    public static void DeleteAll() => Preferences.DeleteAll();

    public static void Save() => Preferences.Save();

    /// <summary>The key as it is stored for the current account.</summary>
    public static string StoredKey(string key) => key + ":" + uid;
}
