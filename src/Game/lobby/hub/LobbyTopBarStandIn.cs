/*
 * Build lays the bar out in code and hands its labels to the component, but writes no values
 * itself. The text comes from Refresh, which runs on enable, on a wallet change of the subscribed
 * account, and when called directly. Level and nickname raise no signal of their own here, so a
 * change to either shows at the next such run.
 */
using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// Stands in for the lobby's top bar until the full one is built: the account's level and nickname, and its coins
/// and crystals, refreshed when the wallet changes.
/// </summary>
public sealed class LobbyTopBarStandIn : Component
{
    public const float Height = 96f;

    public Label? LevelText { get; set; }
    public Label? NameText { get; set; }
    public Label? CoinText { get; set; }
    public Label? CashText { get; set; }

    /// <summary>
    /// The account OnEnable subscribed to, kept so that OnDisable unsubscribes from that same
    /// object even if the current user has changed since.
    /// </summary>
    private Account? _account;

    public static LobbyTopBarStandIn Build(RectTransform root)
    {
        RectTransform bar = root.CreateChild("TopBar");
        // The anchors span the parent's top edge, so a width of 0 means full width.
        bar.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, Height));
        UILook.Area(bar, LobbyLook.BarColor);
        LobbyTopBarStandIn top = bar.Entity.AddComponent<LobbyTopBarStandIn>();
        RectTransform level = LobbyLook.TopLeft(bar, "Level", 16f, 18f, new Vector2(60f, 60f));
        UILook.Area(level, LobbyLook.Accent, roundedCorners: true, raycast: false);
        top.LevelText = LobbyLook.Text(UILook.Fill(level, "Text"), 30f, TextAnchor.MiddleCenter, UILook.TextDark);
        top.NameText = LobbyLook.Text(LobbyLook.TopLeft(bar, "Name", 88f, 18f, new Vector2(210f, 60f)), 28f, TextAnchor.MiddleLeft, UILook.TextColor);
        top.CoinText = Currency(bar, "Coin", 310f, UIResource.Instance.CoinIcon);
        // Each box is 190 wide: coins span 310 to 500 and crystals 515 to 705, while the name ends
        // at 298.
        top.CashText = Currency(bar, "Cash", 515f, UIResource.Instance.CashIcon);
        return top;
    }

    private static Label Currency(RectTransform bar, string name, float x, ISpriteSource? icon)
    {
        RectTransform box = LobbyLook.TopLeft(bar, name, x, 22f, new Vector2(190f, 52f));
        UILook.Area(box, UILook.FieldColor, roundedCorners: true, raycast: false);
        RectTransform iconRect = LobbyLook.TopLeft(box, "Icon", 4f, 4f, new Vector2(44f, 44f));
        Image image = UILook.Area(iconRect, Color.White, raycast: false);
        image.Sprite = icon;
        image.PreserveAspect = true;
        RectTransform text = UILook.Fill(box, "Amount");
        // The icon ends at 4 + 44 = 48, so an inset of 54 keeps the amount 6 clear of it.
        text.Stretch(54f, 0f, 12f, 0f);
        return LobbyLook.Text(text, 28f, TextAnchor.MiddleRight, UILook.TextColor);
    }

    protected override void OnEnable()
    {
        _account = AccountManager.CurrentUser;
        if (_account is not null)
            _account.OnWalletChanged += OnWalletChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_account is not null)
            _account.OnWalletChanged -= OnWalletChanged;
        _account = null;
    }

    private void OnWalletChanged(Wallet wallet) => Refresh();

    public void Refresh()
    {
        // Reads the current user, not the subscribed account; with none, the labels keep their
        // last text.
        Account? account = AccountManager.CurrentUser;
        if (account is null)
            return;
        if (LevelText is not null)
            LevelText.Text = account.Level.ToString(CultureInfo.InvariantCulture);
        if (NameText is not null)
            NameText.Text = account.Nickname ?? "";
        // Grouped the same way in every language: 1234567 becomes 1,234,567.
        if (CoinText is not null)
            CoinText.Text = account.GetCurrency(Wallet.Types.CurrencyType.Coin).ToString("N0", CultureInfo.InvariantCulture);
        if (CashText is not null)
            CashText.Text = account.GetCurrency(Wallet.Types.CurrencyType.Cash).ToString("N0", CultureInfo.InvariantCulture);
    }
}
