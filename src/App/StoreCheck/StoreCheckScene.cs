using System.Numerics;
using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Client.FieldAd;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Services.Ads;
using Ondravel.Services.Screens;

namespace Ondravel.App.StoreCheck;

/// <summary>
/// "--scene store": the maintainers' check of purchases and videos, signed in as a guest. Every store product
/// with its price and a Buy button (the local store's sheet opens; each button's outcome is shown), what the store
/// and the cache still hold (a purchase paid later is granted at the next start), a button per video placement
/// with its outcome, and the lobby's field-ad prop crossing a strip of field at the top.
/// </summary>
public static class StoreCheckScene
{
    public const string Name = "StoreCheck";

    public static AppScene Scene { get; } = new("store",
        "the purchase and video check: every store product with its price, the sandbox store's sheet, one button per video placement",
        _ => Open(), NeedsGameData: true);

    /// <summary>World units from the centre of the view to its top.</summary>
    public const float ViewHalfHeight = 6.4f;

    public static void Open()
    {
        SceneManager.Register(Name, Build);
        SceneManager.Load(Name);
    }

    private static void Build(Scene scene)
    {
        var cameraEntity = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        cameraEntity.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraEntity.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.BackgroundColor = Color.FromBytes(86, 132, 66);

        LocalAdNetwork network = LocalAdNetwork.FromEnvironment().WithScreens();
        network.ReadySeconds = 1f;
        AdNetworkImpl.Network = network;
        AdNetworkImpl.Instance.Initialize();

        MainLobbyFieldAd fieldAd = LobbyField.BuildFieldAd();
        new Entity("StoreCheck").AddComponent<StoreCheckScreen>().FieldAd = fieldAd;
    }
}
