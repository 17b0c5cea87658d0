using Ondravel.Game.Core.Client;
using Ondravel.Services.Analytics;
using Ondravel.Services.Attribution;
using Tarnwick.Analytics;

namespace Ondravel.App;

/// <summary>The outside services of a desktop install: analytics and attribution written to the analytics file in the persistent data folder.</summary>
public static class LocalServices
{
    public static void Install()
    {
        var file = AnalyticsLogFile.InPersistentFolder();
        TWAnalytics.Service = new LocalAnalytics(file);
        ApplicationController.Attribution = new LocalAttribution(file);
    }
}
