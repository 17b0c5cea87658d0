namespace Ondravel.Engine.Device;

/// <summary>
/// The folders the game reads and writes. The shipped data folder holds what comes with the program (sealed
/// tables, their key file); the persistent data folder holds what the player's machine keeps (preferences,
/// downloaded tables, run saves). Tests point both at temporary folders.
/// </summary>
public static class AppPaths
{
    /// <summary>Environment variable that moves the persistent data folder (tests, several installs side by side).</summary>
    public const string PersistentFolderVariable = "ONDRAVEL_DATA_DIR";

    private static string? s_shipped;
    private static string? s_persistent;

    /// <summary>Read-only data that ships beside the program: "StreamingAssets" under the program's folder.</summary>
    public static string ShippedDataFolder
    {
        get => s_shipped ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => s_shipped = value;
    }

    /// <summary>Writable per-user data: the variable above when set, else "Ondravel" under the user's local data folder.</summary>
    public static string PersistentDataFolder
    {
        get => s_persistent ??= DefaultPersistentFolder();
        set => s_persistent = value;
    }

    /// <summary>Forgets folders set by hand, so the defaults apply again.</summary>
    public static void Reset()
    {
        s_shipped = null;
        s_persistent = null;
    }

    private static string DefaultPersistentFolder()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(PersistentFolderVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), "ondravel-user");
        return Path.Combine(root, "Ondravel");
    }
}
