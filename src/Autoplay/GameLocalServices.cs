using Ondravel.Game.Core.Client;
using Ondravel.Services.Ads;
using Ondravel.Services.Screens;
using Ondravel.Services.Store;

namespace Ondravel.Autoplay;

/// <summary>
/// The local store and ad network the game's programs play with, each with its screens (the store's sheet, the
/// ad's video): every program that plays the game chooses them here once at start, and the game makes each on its
/// first use.
/// </summary>
public static class GameLocalServices
{
    public static void Choose()
    {
        AdNetworkImpl.NetworkFactory = static () => LocalAdNetwork.FromEnvironment().WithScreens();
        IAPManager.StoreFactory = static () => LocalStore.InPersistentFolder().WithScreens();
    }
}
