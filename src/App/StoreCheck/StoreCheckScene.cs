using System.Numerics;
using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
using Ondravel.Services.Ads;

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

        LocalAdNetwork network = LocalAdNetwork.FromEnvironment();
        network.ReadySeconds = 1f;
        AdNetworkImpl.Network = network;
        AdNetworkImpl.Instance.Initialize();

        MainLobbyFieldAd fieldAd = BuildFieldAd();
        new Entity("StoreCheck").AddComponent<StoreCheckScreen>().FieldAd = fieldAd;
    }

    // The field ad as the lobby wires it: a tap offers the video, every stop draws the next wait.
    private static MainLobbyFieldAd BuildFieldAd()
    {
        var owner = new Entity("FieldAd");
        MainLobbyFieldAd fieldAd = owner.AddComponent<MainLobbyFieldAd>();
        // The strip of field under the header, in world units (the canvas's 1280 units are the view's height).
        fieldAd.RectLeft = new Rect(-3.3f, 4.0f, 0.2f, 0.8f);
        fieldAd.RectRight = new Rect(3.1f, 4.0f, 0.2f, 0.8f);

        var propEntity = new Entity("FieldAdProp");
        propEntity.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        SpriteRenderer sprite = propEntity.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 10;
        Animator animator = propEntity.AddComponent<Animator>();
        animator.Controller = Assets.Require<AnimatorController>("FieldAd/Prop");
        BoxCollider hit = propEntity.AddComponent<BoxCollider>();
        hit.Size = new Vector2(0.64f, 0.48f);
        hit.IsTrigger = true;
        MainLobbyFieldAdProp prop = propEntity.AddComponent<MainLobbyFieldAdProp>();
        prop.MoveSpeed = 1.2f;
        prop.FieldAd = fieldAd;
        prop.clickEvent.AddListener(fieldAd.OnClickAd);
        prop.stopMoveEvent.AddListener(fieldAd.SetDelay);
        propEntity.SetActive(false);
        fieldAd.Prop = prop;
        return fieldAd;
    }
}
