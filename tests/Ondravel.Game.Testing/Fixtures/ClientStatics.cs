using Ondravel.Engine.Device;
using Ondravel.Game.Core.Client;
using Ondravel.Services.Ads;
using Ondravel.Services.Analytics;
using Ondravel.Services.Attribution;
using Ondravel.Services.Screens;
using Ondravel.Services.Store;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>Puts the server client's statics back: panel claims, time limit, services, the ad network and store the game makes, and the ad key.</summary>
internal static class ClientStatics
{
    public const string AdKey = "0a1b2c3d";

    public static void Reset()
    {
        NetworkingPanelHold.Reset();
        global::Ondravel.Game.Core.Client.Server.TimeLimitSeconds = global::Ondravel.Game.Core.Client.Server.DefaultTimeLimitSeconds;
        ApplicationController.ResetServices();
        // Attribution starts with the controller; keep its lines out of the user's real data folder.
        ApplicationController.Attribution = new LocalAttribution(new AnalyticsLogFile(
            Path.Combine(Path.GetTempPath(), "ondravel-game-tests", "analytics", Guid.NewGuid().ToString("N") + ".jsonl")));
        AdNetworkImpl.ResetNetwork();
        // The game's own choice of local services, with their screens; a test that needs another sets its own.
        AdNetworkImpl.NetworkFactory = static () => LocalAdNetwork.FromEnvironment().WithScreens();
        IAPManager.StoreFactory = static () => LocalStore.InPersistentFolder().WithScreens();
        AdNetworkSettings.AppKey = AdKey;
        AppInfo.Reset();
    }
}
