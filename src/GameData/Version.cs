using System.Globalization;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel;

/// <summary>
/// Which build is running and which backend project it talks to: the version text of the title and settings
/// screens, the minimum-version test of the remote notice, and the project tag that also names the game-data
/// folders. Production projects start with "live" and are left out of the version text.
/// </summary>
public static class Version
{
    /// <summary>The engine's flag for a development build.</summary>
    public static bool IsDebugBuild => AppInfo.IsDebugBuild;

    /// <summary>The backend project id up to its first '-'; empty until the start-up sets it.</summary>
    public static string BackendProject { get; set; } = "";

    /// <summary>The project when it is not a production one (case-sensitive "live" prefix), else null.</summary>
    public static string? BackendDev => BackendProject.StartsWith("live", StringComparison.Ordinal) ? null : BackendProject;

    /// <summary>"v" and the application version, "-dbg" in a development build, then "#" and the project unless it is a production one.</summary>
    public static string String
    {
        get
        {
            string text = "v" + AppInfo.Version;
            if (IsDebugBuild)
                text += "-dbg";
            string? dev = BackendDev;
            if (dev is not null)
                text += "#" + dev;
            return text;
        }
    }

    /// <summary>Stores the project and points the game-data loader at its folders.</summary>
    public static void SetBackendProject(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        BackendProject = id;
        GameData.Loader.UpdateInfo();
    }

    /// <summary>Whether the running application is at least <paramref name="minimumVersion"/>.</summary>
    public static bool IsSatisfy(string? minimumVersion) => IsSatisfy(AppInfo.Version, minimumVersion);

    /// <summary>
    /// Compares dotted decimal versions component by component, a missing component counting as 0 (1.2 equals
    /// 1.2.0), so a minimum written with fewer or more parts than the application's version still compares. A
    /// minimum that is empty or does not parse gates nothing (logged): a typo in the remote configuration must not
    /// lock every player out. An application version that does not parse fails.
    /// </summary>
    public static bool IsSatisfy(string application, string? minimumVersion)
    {
        if (!TryParse(application, out int[]? app))
        {
            Log.Error("The application version \"" + application + "\" is not a dotted decimal version; it is treated as too old.");
            return false;
        }
        if (!TryParse(minimumVersion, out int[]? minimum))
        {
            Log.Warning("The minimum version \"" + minimumVersion + "\" is not a dotted decimal version; no update is required.");
            return true;
        }
        int count = Math.Max(app.Length, minimum.Length);
        for (int i = 0; i < count; i++)
        {
            int have = i < app.Length ? app[i] : 0;
            int need = i < minimum.Length ? minimum[i] : 0;
            if (have != need)
                return have > need;
        }
        return true;
    }

    private static bool TryParse(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out int[]? parts)
    {
        parts = null;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        string[] split = text.Trim().Split('.');
        var values = new int[split.Length];
        for (int i = 0; i < split.Length; i++)
        {
            if (!int.TryParse(split[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]))
                return false;
        }
        parts = values;
        return true;
    }
}
