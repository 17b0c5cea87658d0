/*
 * Builds the title's version label, tests the running version against a required minimum, and
 * passes events to the analytics sink.
 */
using System.Collections;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

// The title's calls on the application controller, the analytics, attribution and ad services and the version.
public sealed partial class LoginTitle
{
    /// <summary>
    /// For example "v1.2.0-dbg#dev"; a project starting with "live" adds no "#" part.
    /// </summary>
    private static string VersionString => "v" + AppInfo.Version + (AppInfo.IsDebugBuild ? "-dbg" : "") +
        (Ondravel.Version.BackendProject.StartsWith("live", StringComparison.Ordinal) ? "" : "#" + Ondravel.Version.BackendProject);

    private static void EnsureApplicationController()
    {
    }

    private static IEnumerator RequestAnalyticsInstanceId()
    {
        yield break;
    }

    private static void SetServiceUserIds(string uid) => Log.Info("the services learn the player's uid " + uid);

    /// <summary>
    /// Bypasses the once-per-installation check of LogFunnelEvent, so repeats are sent.
    /// </summary>
    private static void LogEvent(string name) => TWAnalytics.Sink(name);

    private static void StartAdNetwork()
    {
    }

    private static bool IsVersionSatisfied(string minimum)
    {
        string[] have = AppInfo.Version.Split('.');
        string[] need = minimum.Split('.');
        if (have.Length != need.Length)
            return false;
        for (int i = 0; i < have.Length; i++)
        {
            if (!int.TryParse(have[i], out int a) || !int.TryParse(need[i], out int b))
                return false;
            // The first differing part decides, compared as numbers: 1.10.0 satisfies 1.9.0, and
            // later parts are not read.
            if (b != a)
                return b < a;
        }
        return true;
    }
}
