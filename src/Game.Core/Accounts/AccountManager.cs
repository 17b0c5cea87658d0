using System.Collections;
using GameData;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Services.Functions;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Accounts;

/// <summary>
/// Owns the signed-in account for the whole process: replaces it at each successful login, runs the login
/// request, and holds the account-level table that turns cumulative experience into level progress.
/// Made on first use; the level table stays empty until <see cref="ReloadDataTable"/>.
/// </summary>
public sealed class AccountManager
{
    static AccountManager() => EngineState.Resetting += Reset;

    public const string AccountLevelTable = "AccountLevel_AccountLevel";

    private static AccountManager? s_instance;

    private readonly Dictionary<int, AccountLevel> _levelInfo = new();
    private Account? _currentUser;

    private AccountManager()
    {
    }

    public static AccountManager Instance => s_instance ??= new AccountManager();

    /// <summary>The signed-in account; none before the first successful login.</summary>
    public static Account? CurrentUser => Instance._currentUser;

    /// <summary>The persistent data folder followed by "/Accounts".</summary>
    public static string accounts_root_path => AppPaths.PersistentDataFolder + "/Accounts";

    /// <summary>
    /// Makes the account that <paramref name="user"/> describes the current one. Content unlocks that were
    /// read for an earlier account are rebuilt from the new one, so its ad-free state and locks are its own.
    /// </summary>
    public static void SetUser(User? user)
    {
        var account = new Account(user);
        Instance._currentUser = account;
        account.UpdateDailyProductExpiration();
        ContentUnlockManager.PickInstance?.ReloadAccountUnlocks();
    }

    /// <summary>Reads the account-level table again; a later row with the same level replaces the earlier one.</summary>
    public static void ReloadDataTable()
    {
        Dictionary<int, AccountLevel> levels = Instance._levelInfo;
        levels.Clear();
        foreach (AccountLevel row in Loader.GetData<AccountLevel>(AccountLevelTable))
            levels[row.AccountLevel_] = row;
    }

    /// <summary>Progress within a level, 0 to 1; 0 at the highest level and for a level without a row.</summary>
    public static float GetCurrentExpRatio(int currentLevel, int currentExp)
    {
        Dictionary<int, AccountLevel> levels = Instance._levelInfo;
        if (!levels.TryGetValue(currentLevel, out AccountLevel? current) || !levels.TryGetValue(currentLevel + 1, out AccountLevel? next))
            return 0f;
        float span = next.RequiredExp - (float)current.RequiredExp;
        if (span <= 0f)
            return 0f;
        return Math.Clamp((currentExp - (float)current.RequiredExp) / span, 0f, 1f);
    }

    /// <summary>The cumulative experience at which the level begins; 0 without a row.</summary>
    public static int GetMaxExp(int level) => GetAccountLevelInfo(level)?.RequiredExp ?? 0;

    public static AccountLevel? GetAccountLevelInfo(int level) => Instance._levelInfo.GetValueOrDefault(level);

    /// <summary>
    /// The accounts folder followed by the uid. A uid that is anything but letters, digits, '-' and '_' could
    /// lead outside that folder, so it is refused with an error and gives none.
    /// </summary>
    public static string? GetPath(string? uid)
    {
        if (!IsSafeUid(uid))
        {
            Log.Error("Account uid " + Printable(uid) + " cannot name a folder; only letters, digits, '-' and '_' are allowed");
            return null;
        }
        return accounts_root_path + "/" + uid;
    }

    /// <summary>Whether a uid is 1 or more ASCII letters, digits, '-' or '_'.</summary>
    public static bool IsSafeUid(string? uid)
    {
        if (string.IsNullOrEmpty(uid))
            return false;
        foreach (char c in uid)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return false;
        }
        return true;
    }

    /// <summary>1 (the IOS device type) on an Apple phone, 0 (ANDROID) elsewhere.</summary>
    public static int GetDeviceType() => DeviceInfo.IsApplePhone ? 1 : 0;

    /// <summary>
    /// The login as a task the caller starts: sends the login request and waits for it; on success the account
    /// is already replaced when <paramref name="OnLogin"/> runs. A refusal or a failed call shows a popup whose
    /// confirmation calls <paramref name="OnFailed"/>.
    /// </summary>
    public static IEnumerator Login(LoginRequest.Types.LoginType loginType, string? idToken, Action? OnLogin, Action? OnFailed)
    {
        var request = new LoginRequest
        {
            DeviceType = GetDeviceType() == 1 ? LoginRequest.Types.DeviceType.Ios : LoginRequest.Types.DeviceType.Android,
            LoginType = loginType,
            DeviceUniqueIdentifier = DeviceInfo.UniqueIdentifier,
            IdToken = idToken ?? "",
        };
        yield return Server.Call<LoginResponse>(request,
            response =>
            {
                if (response.Success)
                {
                    OnLogin?.Invoke();
                    return;
                }
                string text = TextTranslation.TryTranslation("${error.networking}") + "\n" + response.Message;
                ClientOverlay.ShowOneButtonPopup(text, "", OnFailed, true);
            },
            errors =>
            {
                foreach (FunctionsException error in errors)
                    Log.Error(error.ToString());
                string text = TextTranslation.TryTranslation("${error.networking}") ?? "";
                ClientOverlay.ShowOneButtonPopup(text, "", OnFailed, true);
            },
            offUiDim: false);
    }

    /// <summary>Forgets the manager, its account and its level table.</summary>
    internal static void Reset() => s_instance = null;

    private static string Printable(string? text)
    {
        if (text is null)
            return "(none)";
        string shown = text.Length > 64 ? text[..64] + "..." : text;
        var builder = new System.Text.StringBuilder(shown.Length + 2);
        builder.Append('"');
        foreach (char c in shown)
            builder.Append(char.IsControl(c) ? '?' : c);
        return builder.Append('"').ToString();
    }
}
