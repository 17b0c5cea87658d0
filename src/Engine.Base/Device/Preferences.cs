namespace Ondravel.Engine.Device;

/// <summary>
/// The device's preferences: one <see cref="PreferenceStore"/> in "preferences.json" under the persistent data
/// folder, opened on first use. Changes are kept in memory and written by <see cref="SaveWhenDue"/>, which the frame
/// loop calls at the end of every frame: a change is on disk within about a second, so a crash or a killed process
/// loses no more than that, while a slider dragged for a while still writes the file only once a second. The desktop
/// host also saves when the program quits or its window is closed, and when the window is minimised (the host's
/// pause). Tests point <see cref="AppPaths"/> at a temporary folder and call <see cref="Reset"/>.
/// </summary>
public static class Preferences
{
    static Preferences() => BaseState.Resetting += Reset;

    public const string FileName = "preferences.json";

    /// <summary>Seconds between two writes of gathered changes.</summary>
    public const double SaveInterval = 1.0;

    /// <summary>Seconds before a write that failed (a full disk, a locked file) is tried again, so its error is not logged every second.</summary>
    public const double RetryInterval = 30.0;

    private static PreferenceStore? s_store;
    private static double s_nextSave = double.NegativeInfinity;

    /// <summary>The store in use; setting null makes the next use open the default file again.</summary>
    public static PreferenceStore Store
    {
        get => s_store ??= new PreferenceStore(Path.Combine(AppPaths.PersistentDataFolder, FileName));
        set => s_store = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="PreferenceStore.Save"/>
    /// <remarks>A store never opened has nothing to save, and is not opened for it.</remarks>
    public static bool Save() => s_store?.Save() ?? true;

    /// <summary>
    /// Writes the changes when there are any and the last write is at least <see cref="SaveInterval"/> seconds before
    /// <paramref name="now"/> (a monotonic clock in seconds): the first change after a quiet while is written at
    /// once, the ones that follow it are gathered into the next write.
    /// </summary>
    public static void SaveWhenDue(double now)
    {
        if (s_store is not { HasUnsavedChanges: true } store || now < s_nextSave)
            return;
        s_nextSave = now + (store.Save() ? SaveInterval : RetryInterval);
    }

    /// <summary>Forgets the open store without saving it.</summary>
    public static void Reset()
    {
        s_store = null;
        s_nextSave = double.NegativeInfinity;
    }
}
