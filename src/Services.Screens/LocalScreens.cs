/*
 * Connects the local store, ad network and game service to their drivers and screens by passing
 * each call to the matching Attach or Open.
 */
using Ondravel.Services.Ads;
using Ondravel.Services.GameServices;
using Ondravel.Services.Store;

namespace Ondravel.Services.Screens;

/// <summary>The local services' screens on the engine: drivers kept across scene loads, and canvases over every screen.</summary>
internal sealed class LocalScreens : ILocalStoreScreens, ILocalAdScreens, ILocalGameServiceScreens
{
    /// <summary>
    /// Holds no state, so one instance can serve several services.
    /// </summary>
    public static readonly LocalScreens Instance = new();

    private LocalScreens()
    {
    }

    public void Drive(LocalStore store) => LocalStoreDriver.Attach(store);

    public IServiceScreen OpenSheet(LocalStore store, StoreProduct product, LocalStoreItem? item) =>
        LocalStoreSheet.Open(store, product, item);

    /// <summary>
    /// Each call adds a driver, and two would run the network at double speed; LocalAdNetwork.Init
    /// calls this only on its first start.
    /// </summary>
    public void Drive(LocalAdNetwork network) => LocalAdDriver.Attach(network);

    public IServiceScreen OpenVideo(LocalAdNetwork network) => LocalAdVideo.Open(network);

    public IServiceScreen OpenLeaderboards(LocalGameService service) => LocalLeaderboardScreen.Open(service);
}
