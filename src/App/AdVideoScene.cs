using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Services.Ads;

namespace Ondravel.App;

/// <summary>
/// "--scene AdVideo": the local ad network's rewarded video over an empty screen, for looking at the card. The
/// video starts as soon as the network has one ready and starts again after each close.
/// </summary>
public static class AdVideoScene
{
    public const string Name = "AdVideo";

    public static void Register() => SceneManager.Register(Name, _ => new Entity("AdVideoStarter").AddComponent<Starter>());

    private sealed class Starter : Component
    {
        protected override void Start()
        {
            AdNetworkImpl.Network = new LocalAdNetwork { ReadySeconds = 0.2f };
            AdNetworkImpl.Instance.Initialize();
        }

        protected override void Update()
        {
            AdNetworkImpl ads = AdNetworkImpl.Instance;
            if (ads.IsInitialized && ads.CanShowAd && ads.currentOnCloseCallback is null)
                ads.ShowAd(placement => Log.Info("video closed, rewarded: \"" + placement + "\""), AdNetworkImpl.PlacementId.FreeCoin);
        }
    }
}
