/*
 * Drives a manual test of real-money purchases and rewarded videos through the same manager,
 * holder and callbacks the game uses. Start maps store ids to shop products, builds the labels and
 * buttons, then starts the SignIn coroutine, which logs in, initialises purchasing and only then
 * fills _manager; until that happens Buy and ContinuePendedCashPurchase start no purchase.
 * Purchase results come back through OnOutcome and video results through the callback in
 * ShowVideo. Separately, Update polls the store, the manager and the account twice a second and
 * rewrites the price, pending and wallet labels. OnDestroy undoes the registration with the shared
 * holder and the event subscription.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Client.FieldAd;
using Ondravel.Game.Core.Client.Purchases;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Services.Store;
using IAPManager = Ondravel.IAPManager;

namespace Ondravel.App.StoreCheck;

/// <summary>
/// The check screen itself: it signs in as a guest, opens the purchases as a shop page would (taking over purchases
/// of an earlier run), and shows each product's price, each outcome, what is still unfinished and the wallet.
/// </summary>
internal sealed class StoreCheckScreen : Component, IShopPurchasePage
{
    private const float RowHeight = 36f;
    private const float Left = 24f;
    private const float Width = 672f;

    private static readonly Color s_background = Color.FromBytes(24, 21, 36);
    private static readonly Color s_rowColor = Color.FromBytes(40, 36, 60);
    private static readonly Color s_ink = Color.FromBytes(236, 233, 246);
    private static readonly Color s_muted = Color.FromBytes(160, 154, 186);
    private static readonly Color s_accent = Color.FromBytes(255, 200, 87);
    private static readonly Color s_blue = Color.FromBytes(74, 118, 220);
    private static readonly Color s_good = Color.FromBytes(120, 220, 140);
    private static readonly Color s_bad = Color.FromBytes(255, 130, 120);

    /// <summary>
    /// Runs parallel to kProductIDsConsumable: index i is the price label of the i-th id, both when
    /// BuildScreen fills it and when RefreshState updates it.
    /// </summary>
    private readonly Label[] _prices = new Label[IAPManager.kProductIDsConsumable.Count];
    /// <summary>
    /// Store id to shop product id, compared ordinally. A store id without an entry is still listed
    /// and can still be bought, with an empty product id in its context.
    /// </summary>
    private readonly Dictionary<string, string> _shopProductOf = new(StringComparer.Ordinal);
    private Label? _account;
    private Label? _outcome;
    private Label? _pending;
    private Label? _wallet;
    private Label? _adOutcome;
    private IAPManager? _manager;
    /// <summary>
    /// Seconds left until the next RefreshState. It starts at zero, so the first Update refreshes
    /// at once.
    /// </summary>
    private float _refresh;
    /// <summary>
    /// Count of deferred purchases at the previous refresh; -1 means none has been taken yet, which
    /// keeps purchases left by an earlier run from being announced as new.
    /// </summary>
    private int _paidLater = -1;

    /// <summary>
    /// Set by the scene's Build just after the component is added. It may be null, and it is read
    /// only after a successful sign-in.
    /// </summary>
    public MainLobbyFieldAd? FieldAd { get; set; }

    /// <summary>
    /// Reached through IShopPurchasePage, as this object is the page handed to InitializeIAP. The
    /// context carries a shop product id while the manager buys by store id, so the product table
    /// is consulted in the opposite direction to _shopProductOf; an unknown product gives an empty
    /// store id.
    /// </summary>
    public void ContinuePendedCashPurchase(BuyContext buyContext)
    {
        // _manager is assigned only after InitializeIAP has finished, so a call before that
        // returns with nothing done.
        if (_manager is null)
            return;
        Show(_outcome!, "Taking over a purchase of an earlier run: " + buyContext.ProductId, s_accent);
        _manager.AcceptedPurchaseRestore = true;
        string storeId = ShopProductDataManager.Instance.GetProduct(buyContext.ProductId)?.StoreId ?? "";
        _manager.BuyConsumable(storeId, buyContext);
    }

    protected override void Start()
    {
        // The value is discarded; the access itself is all this line is for.
        _ = StaticCanvas.Instance;
        foreach (ProductList row in ShopProductDataManager.Instance.GetProductList().Values)
        {
            // Rows without a store id are not sold for real money through the store and are
            // skipped. When several rows share a store id, TryAdd keeps the first one.
            if (row.StoreId.Length > 0)
                _shopProductOf.TryAdd(row.StoreId, row.ProductId);
        }
        // The order matters: the map must be full before BuildScreen writes each row's shop
        // product, and the labels must exist before SignIn writes to _account.
        BuildScreen();
        StartTask(SignIn());
    }

    protected override void Update()
    {
        // Unscaled time keeps the refresh at its pace whatever the game's time scale is.
        _refresh -= Time.UnscaledDeltaTime;
        if (_refresh > 0f)
            return;
        _refresh = 0.5f;
        RefreshState();
    }

    protected override void OnDestroy()
    {
        // The holder and its manager are reached statically and can outlive this screen, so both
        // links are cut here; otherwise a late receipt would call OnOutcome on labels of a
        // destroyed screen.
        IAPManagerHolder.ReleaseShopPage(this);
        if (_manager is not null)
            _manager.OnValidateReceipt -= OnOutcome;
    }

    private IEnumerator SignIn()
    {
        Show(_account!, "Signing in as a guest...", s_muted);
        // Set by the login callbacks and read once the yielded login has ended. It stays false if
        // neither callback ran, so that case counts as a failure too.
        bool done = false;
        yield return AccountManager.Login(LoginRequest.Types.LoginType.Guest, "", () => done = true, () => done = false);
        if (!done)
        {
            Show(_account!, "Sign-in failed: is a game server set up? (see the log)", s_bad);
            yield break;
        }
        Show(_account!, "Signed in as guest " + AccountManager.CurrentUser?.Data?.Uid, s_good);
        // The shop page's start: the manager is made once, and this page is the one purchases are handed to.
        yield return IAPManagerHolder.InitializeIAP(this);
        _manager = IAPManagerHolder.InAppPurchaseManagerInstance;
        if (_manager is not null)
            _manager.OnValidateReceipt += OnOutcome;
        // The first trip of the field ad soon, so the check does not wait the lobby's long delay.
        if (FieldAd is not null)
            FieldAd.delay = 2f;
    }

    private void Buy(string storeId)
    {
        if (_manager is null)
        {
            Show(_outcome!, "Not signed in: nothing can be bought.", s_bad);
            return;
        }
        // Checked before anything is changed, so a second tap leaves the running purchase and its
        // flag alone.
        if (_manager.IsPurchaseInProgress)
        {
            Show(_outcome!, "A purchase is still in progress.", s_muted);
            return;
        }
        string productId = _shopProductOf.GetValueOrDefault(storeId, "");
        Show(_outcome!, "Buying " + storeId + (productId.Length > 0 ? " for " + productId : " (no shop product sells it)"), s_muted);
        _manager.AcceptedPurchaseRestore = true;
        _manager.BuyConsumable(storeId, new BuyContext(productId));
    }

    /// <summary>
    /// Serves purchases begun by Buy and those taken over from an earlier run alike. A store id
    /// with no shop product is shown as itself, and an empty server message as "refused".
    /// </summary>
    private void OnOutcome(string storeId, bool ok, BuyProductResponse response)
    {
        string product = _shopProductOf.GetValueOrDefault(storeId, storeId);
        if (ok)
        {
            Show(_outcome!, product + ": granted by the server", s_good);
            return;
        }
        Show(_outcome!, product + ": " + (response.Message.Length > 0 ? response.Message : "refused"), s_bad);
        // As the shop's cash purchase does.
        ClientOverlay.ShowOneButtonPopup(TextTranslation.TryTranslation(response.Message), "", null, true);
    }

    private void ShowVideo(AdNetworkImpl.PlacementId placement)
    {
        string name = placement.ToString();
        // The callback receives the name of the rewarded placement: the name asked for is a
        // success, an empty string means closed without a reward, and another name is shown in the
        // failure colour. The returned error is separate and reports a request that was turned
        // down.
        AdNetworkImpl.ShowAdError result = AdNetworkImpl.Instance.ShowAd(rewarded =>
            Show(_adOutcome!, name + ": " + (rewarded == name ? "rewarded" : rewarded.Length == 0 ? "closed without the reward" : "rewarded " + rewarded), rewarded == name ? s_good : s_bad),
            placement);
        if (result != AdNetworkImpl.ShowAdError.None)
            Show(_adOutcome!, name + ": " + result, s_bad);
    }

    private void RefreshState()
    {
        // These labels are null until BuildScreen has run, and the price labels are filled in the
        // same pass.
        if (_pending is null || _wallet is null)
            return;
        for (int i = 0; i < _prices.Length; i++)
        {
            StoreProductMetadata? metadata = _manager?.GetProductMetadata(IAPManager.kProductIDsConsumable[i]);
            // Four states: "-" without a manager, "unknown" when the manager has no metadata for
            // the id, "..." when the metadata has no price text yet, otherwise the store's price.
            string price = _manager is null ? "-" : metadata is null ? "unknown" : metadata.LocalizedPriceString.Length == 0 ? "..." : metadata.LocalizedPriceString;
            if (_prices[i].Text != price)
                _prices[i].Text = price;
        }
        if (IAPManager.Store is LocalStore local)
        {
            int paidLater = local.Unfinished.Count(p => p.Deferred);
            // Only a rise is announced. Counts of -1, 2, 3, 2 over four refreshes give one
            // message, at the step from 2 to 3.
            if (_paidLater >= 0 && paidLater > _paidLater)
                Show(_outcome!, "Paid later: the purchase is delivered at the next start", s_accent);
            _paidLater = paidLater;
        }
        string pending = IAPManager.Store is LocalStore store
            ? string.Create(CultureInfo.InvariantCulture, $"Unfinished in the store: {store.Unfinished.Count(p => !p.Deferred)} paid, {store.Unfinished.Count(p => p.Deferred)} paid later")
            : "";
        pending += string.Create(CultureInfo.InvariantCulture, $"  ·  cached: {_manager?.purchasingProducts.Count ?? 0}  ·  {(_manager?.IsPurchaseInProgress == true ? "busy" : "idle")}");
        if (_pending.Text != pending)
            _pending.Text = pending;
        Account? account = AccountManager.CurrentUser;
        // The ad-free suffix belongs to the signed-in branch of the conditional, so HasAdFree is
        // not asked while there is no account.
        string wallet = account is null ? "Wallet: -" : string.Create(CultureInfo.InvariantCulture,
            $"Wallet: {account.GetCurrency(Wallet.Types.CurrencyType.Cash)} gems, {account.GetCurrency(Wallet.Types.CurrencyType.Coin)} coins")
            + (ContentUnlockManager.Instance.HasAdFree() ? "  ·  ad-free" : "");
        if (_wallet.Text != wallet)
            _wallet.Text = wallet;
    }

    private void BuildScreen()
    {
        Canvas canvas = Canvas.Create("StoreCheckCanvas");
        RectTransform root = canvas.RectTransform;

        RectTransform header = Place(root, "Header", 0f, 0f, UIScreen.ReferenceWidth, 110f);
        Panel(header, s_background);
        Text(Place(header, "Title", Left, 12f, Width, 44f), "Store check · sandbox store", 32f, s_accent);
        _account = Text(Place(header, "Account", Left, 60f, Width, 36f), "", 22f, s_muted);

        // The strip below the header stays open: the field ad's prop walks there.
        RectTransform body = Place(root, "Body", 0f, 280f, UIScreen.ReferenceWidth, 1000f);
        Panel(body, s_background);
        Text(Place(body, "ProductsHeading", Left, 6f, Width, 30f), "Store products (price from the store) · shop product · Buy", 20f, s_muted);
        for (int i = 0; i < IAPManager.kProductIDsConsumable.Count; i++)
        {
            // Declared inside the loop so each Buy button's lambda captures its own id; the prefix
            // is cut from the label only, and Buy receives the full id.
            string id = IAPManager.kProductIDsConsumable[i];
            // Row 2 starts at 40 + 2 * 36 = 112 and is 32 high, leaving a gap of 4 before row 3 at
            // 148.
            float top = 40f + i * RowHeight;
            RectTransform row = Place(body, "Product" + i.ToString(CultureInfo.InvariantCulture), Left, top, Width, RowHeight - 4f);
            Panel(row, s_rowColor);
            Text(Place(row, "Id", 10f, 0f, 400f, RowHeight - 4f), id.Replace("com.quorvale.ondravel.consumable.", "", StringComparison.Ordinal), 20f, s_ink);
            Text(Place(row, "Shop", 300f, 0f, 150f, RowHeight - 4f), _shopProductOf.GetValueOrDefault(id, "-"), 20f, s_muted);
            _prices[i] = Text(Place(row, "Price", 450f, 0f, 110f, RowHeight - 4f), "...", 20f, s_accent);
            ButtonAt(row, "Buy", 570f, 2f, 96f, RowHeight - 8f, () => Buy(id));
        }

        // Everything further down hangs from this value, so it moves with the product count n. The
        // last label ends at 288 + 36n: 972 for 19 products, inside the body's height of 1000, but
        // 1008 for 20.
        float below = 40f + IAPManager.kProductIDsConsumable.Count * RowHeight + 6f;
        _outcome = Text(Place(body, "Outcome", Left, below, Width, 30f), "Outcome: none yet", 20f, s_muted);
        _pending = Text(Place(body, "Pending", Left, below + 30f, Width, 28f), "", 18f, s_muted);
        _wallet = Text(Place(body, "Wallet", Left, below + 58f, Width, 28f), "", 18f, s_muted);

        float videos = below + 92f;
        Text(Place(body, "VideosHeading", Left, videos, Width, 26f), "Rewarded videos, one per placement", 20f, s_muted);
        AdNetworkImpl.PlacementId[] placements = Enum.GetValues<AdNetworkImpl.PlacementId>();
        // Four columns with three gaps of 8: (672 - 24) / 4 = 162. Placement 5 lands in column 1
        // of row 1, at x = 24 + 170 = 194 and y = videos + 74.
        float buttonWidth = (Width - 3 * 8f) / 4f;
        for (int i = 0; i < placements.Length; i++)
        {
            AdNetworkImpl.PlacementId placement = placements[i];
            float x = Left + (i % 4) * (buttonWidth + 8f);
            float y = videos + 30f + (i / 4) * 44f;
            ButtonAt(body, placement.ToString(), x, y, buttonWidth, 38f, () => ShowVideo(placement), 14f);
        }
        // The offset of 122 leaves room for two rows of buttons, the second ending at 112, which
        // is eight placements; a third row would start at 118 and run into this label.
        _adOutcome = Text(Place(body, "AdOutcome", Left, videos + 122f, Width, 28f), "Video: none yet", 20f, s_muted);
    }

    private void Show(Label label, string text, Color color)
    {
        label.Text = text;
        label.Color = color;
    }

    // A rectangle placed from the top-left corner of its parent, in canvas units with y down.
    private static RectTransform Place(RectTransform parent, string name, float x, float y, float width, float height)
    {
        RectTransform rect = parent.CreateChild(name);
        var topLeft = new Vector2(0f, 1f);
        // The parent's top is at y = 1 and the engine's y runs upward, so the downward offset is
        // negated: 280 becomes -280.
        rect.SetPlacement(topLeft, topLeft, topLeft, new Vector2(x, -y), new Vector2(width, height));
        return rect;
    }

    private static void Panel(RectTransform rect, Color color)
    {
        Image image = rect.Entity.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = true;
    }

    private static Label Text(RectTransform rect, string text, float size, Color color)
    {
        Label label = rect.Entity.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleLeft;
        // Labels take no raycasts, so a tap on a button's caption goes to the button's image
        // beneath it.
        label.RaycastTarget = false;
        return label;
    }

    private static void ButtonAt(RectTransform parent, string text, float x, float y, float width, float height, Action onClick, float size = 20f)
    {
        RectTransform rect = Place(parent, text, x, y, width, height);
        Image image = rect.Entity.AddComponent<Image>();
        image.Color = s_blue;
        image.Sprite = UISprite.RoundedRectangle(10);
        // Slicing keeps the rounded corners the same size on the 96-wide Buy buttons and the
        // 162-wide video buttons.
        image.Type = ImageType.Sliced;
        image.RaycastTarget = true;
        Button button = rect.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Label label = Text(rect.CreateChild("Label", stretch: true), text, size, Color.White);
        label.Alignment = TextAnchor.MiddleCenter;
    }
}
