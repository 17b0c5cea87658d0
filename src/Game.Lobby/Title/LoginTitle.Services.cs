using System.Collections;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Client;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Title;

// The title's calls on the application controller, the analytics, attribution and ad services and the version.
public sealed partial class LoginTitle
{
    private static string VersionString => Ondravel.Version.String;

    private static void EnsureApplicationController() => _ = ApplicationController.Instance;

    /// <summary>Asks the analytics service for this installation's id; a failure is of no consequence.</summary>
    private static IEnumerator RequestAnalyticsInstanceId()
    {
        try
        {
            _ = TWAnalytics.Service.InstanceId;
        }
        catch (Exception e)
        {
            Log.Warning("The analytics instance id could not be read: " + e.Message);
        }
        yield break;
    }

    private static void SetServiceUserIds(string uid)
    {
        ApplicationController.Attribution.SetCustomUserId(uid);
        TWAnalytics.SetUserId(uid);
        AdNetworkImpl.Instance.SetUserId(uid);
    }

    private static void LogEvent(string name) => TWAnalytics.LogEvent(name);

    private static void StartAdNetwork() => AdNetworkImpl.Instance.Initialize();

    private static bool IsVersionSatisfied(string minimum) => Ondravel.Version.IsSatisfy(minimum);
}
