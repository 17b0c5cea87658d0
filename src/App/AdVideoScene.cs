using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Client;
using Ondravel.Services.Ads;
using Ondravel.Services.Screens;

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
        private bool _refused;
        private float _sinceStart;
        private bool _played;

        protected override void Start()
        {
            LocalAdNetwork network = LocalAdNetwork.FromEnvironment().WithScreens();
            network.ReadySeconds = 0.2f;
            AdNetworkImpl.Network = network;
            AdNetworkImpl.Instance.Initialize();
        }

        protected override void Update()
        {
            AdNetworkImpl ads = AdNetworkImpl.Instance;
            // Asked without waiting for the availability report, so a network set to refuse shows its refusal.
            _sinceStart += Time.UnscaledDeltaTime;
            if (!ads.IsInitialized || _sinceStart < 0.5f || ads.currentOnCloseCallback is not null || _refused)
                return;
            if (_played && !ads.CanShowAd)
                return;
            _played = true;
            AdNetworkImpl.ShowAdError result = ads.ShowAd(placement => Log.Info("video closed, rewarded: \"" + placement + "\""), AdNetworkImpl.PlacementId.FreeCoin);
            // A refusal (no fill, a capped placement) is logged once rather than every frame.
            _refused = result != AdNetworkImpl.ShowAdError.None;
            if (_refused)
                Log.Warning("the local network refused the video: " + result);
        }
    }
}
