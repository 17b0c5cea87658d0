using Ondravel.Services.Ads;
using Ondravel.Services.GameServices;
using Ondravel.Services.Store;

namespace Ondravel.Services.Screens;

/// <summary>
/// Gives a local service its screens where the program makes it: the store and the ad network are then stepped by
/// the frame loop and draw their sheet and video, the game service its leaderboards.
/// </summary>
public static class LocalServiceScreens
{
    public static LocalStore WithScreens(this LocalStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Screens = LocalScreens.Instance;
        return store;
    }

    public static LocalAdNetwork WithScreens(this LocalAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        network.Screens = LocalScreens.Instance;
        return network;
    }

    public static LocalGameService WithScreens(this LocalGameService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        service.Screens = LocalScreens.Instance;
        return service;
    }
}
