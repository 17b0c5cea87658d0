using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Client.FieldAd;

/// <summary>
/// Times and places the lobby field's prop: while the ad network has a rewarded video ready and the prop is idle,
/// once <see cref="delay"/> has run out, a trip starts at a random point of one side's rectangle (the left first,
/// then alternating) and goes to its mirror image across x = 0. The delay runs down only while the prop is idle and
/// is drawn anew by <see cref="SetDelay"/>, which the lobby wires to the prop's stop. A tap offers the "FreeCoin"
/// video (<see cref="OnClickAd"/>); a rewarded one buys the video coin product, as the shop's video cell does.
/// </summary>
public sealed class MainLobbyFieldAd : Component
{
    public const string DelayMinimumKey = "lobbyGoldDropDelayRange1";
    public const string DelayMaximumKey = "lobbyGoldDropDelayRange2";

    /// <summary>The shop product a rewarded "FreeCoin" video buys.</summary>
    public const string FreeCoinProductId = "SHOP000_1";

    /// <summary>Where a trip starts when <see cref="isLeftToRight"/> is false (x, y of the lower-left corner, size; world units).</summary>
    public Rect RectLeft;

    /// <summary>Where a trip starts when <see cref="isLeftToRight"/> is true.</summary>
    public Rect RectRight;

    public MainLobbyFieldAdProp? Prop;

    /// <summary>Chooses the start area of the next trip; turned over at the start of every trip.</summary>
    public bool isLeftToRight;

    /// <summary>Seconds left before a trip may start.</summary>
    public float delay;

    /// <summary>The field ad's own random source; the lobby may give it a seed.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Draws the wait before the next trip between the two constants, both included.</summary>
    public void SetDelay()
    {
        ConstantValueManager constants = ConstantValueManager.Instance;
        float low = constants.GetAsFloat(DelayMinimumKey);
        float high = constants.GetAsFloat(DelayMaximumKey);
        delay = low + (high - low) * UnitDraw();
    }

    public void OnClick()
    {
    }

    public void OnClickNonAd()
    {
    }

    /// <summary>Offers the "FreeCoin" video; a rewarded close buys the video coin product. An ad-free account buys it without the video.</summary>
    public void OnClickAd()
    {
        if (ContentUnlockManager.Instance.HasAdFree())
        {
            BuyFreeCoin();
            return;
        }
        AdNetworkImpl.Instance.ShowAd(placement =>
        {
            if (placement == nameof(AdNetworkImpl.PlacementId.FreeCoin))
                BuyFreeCoin();
        }, AdNetworkImpl.PlacementId.FreeCoin);
    }

    protected override void Start() => SetDelay();

    protected override void Update()
    {
        bool idle = Prop is null || !Prop.IsMoving;
        if (AdNetworkImpl.PickInstance is { CanShowAd: true } && Prop is not null && idle && delay <= 0f)
        {
            StartTrip(Prop);
            return;
        }
        if (idle && delay > 0f)
            delay -= Time.DeltaTime;
    }

    private void StartTrip(MainLobbyFieldAdProp prop)
    {
        Rect area = isLeftToRight ? RectRight : RectLeft;
        isLeftToRight = !isLeftToRight;
        float x = area.X + area.Width * UnitDraw();
        float y = area.Y + area.Height * UnitDraw();
        float z = Transform.Position.Z;
        prop.StartMove(new Vector3(x, y, z), new Vector3(-x, y, z));
    }

    // A uniform draw in [0, 1] with both ends possible.
    private float UnitDraw() => Random.Next(0, 1_000_001) / 1_000_000f;

    // The same request as the shop's video cell: no receipt, the server counts the product's video charges. It runs on
    // the application controller, so the lobby closing meanwhile loses nothing.
    private static void BuyFreeCoin()
    {
        User? user = AccountManager.CurrentUser?.Data;
        if (user is null)
            return;
        var request = new BuyProductRequest { Uid = user.Uid, Uxt = user.Uxt, ProductId = FreeCoinProductId };
        ApplicationController.RunTask(Server.Call<BuyProductResponse>(request, response =>
        {
            if (response.Success)
            {
                AccountManager.CurrentUser?.SetAdProduct(FreeCoinProductId, response.AdProductData);
                return;
            }
            ClientOverlay.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}") + "\n" + TextTranslation.TryTranslation(response.Message), "", null, true);
        }, _ => ClientOverlay.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}"), "", null, true), false));
    }
}
