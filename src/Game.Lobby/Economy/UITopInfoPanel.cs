using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Singletons;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Economy;

/// <summary>
/// The lobby's top bar: the account's level with its experience bar, its gold and its gems, kept current by the
/// account's change events. It also tells the coin party where the gold counter, the gem counter and the level
/// badge are on screen; those positions stay known after the bar is gone. One per lobby, dying with it.
/// </summary>
public sealed class UITopInfoPanel : SingletonComponent<UITopInfoPanel>
{
    public const float Height = 96f;

    public Label? ingameCurrency;
    public Label? creditCurrency;
    public Slider? expSlider;
    public Label? levelText;
    public RectTransform? uiGem;
    public RectTransform? uiGold;
    public RectTransform? uiAccount;

    private static Vector3 s_gemPosition;
    private static Vector3 s_goldPosition;
    private static Vector3 s_accountPosition;

    static UITopInfoPanel() => EngineState.Resetting += static () =>
    {
        s_gemPosition = default;
        s_goldPosition = default;
        s_accountPosition = default;
    };

    /// <summary>The account whose events the bar follows; none without an account.</summary>
    public Account? targetUser { get; private set; }

    public static Vector3 GoldPosition
    {
        get
        {
            PickInstance?.UpdateUiPosition();
            return s_goldPosition;
        }
    }

    public static Vector3 GemPosition
    {
        get
        {
            PickInstance?.UpdateUiPosition();
            return s_gemPosition;
        }
    }

    public static Vector3 AccountPosition
    {
        get
        {
            PickInstance?.UpdateUiPosition();
            return s_accountPosition;
        }
    }

    /// <summary>Builds the bar along the top of <paramref name="root"/>; it comes alive at once.</summary>
    public static UITopInfoPanel Build(RectTransform root)
    {
        RectTransform bar = root.CreateChild("TopInfoPanel");
        bar.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, Height));
        // Built asleep so its set-up sees its widgets.
        bar.Entity.SetActive(false);
        UILook.Area(bar, LobbyLook.BarColor);
        UITopInfoPanel top = bar.Entity.AddComponent<UITopInfoPanel>();

        RectTransform account = LobbyLook.TopLeft(bar, "Account", 16f, 12f, new Vector2(250f, 72f));
        RectTransform badge = LobbyLook.TopLeft(account, "LevelBadge", 0f, 0f, new Vector2(72f, 72f));
        UILook.Area(badge, RewardLook.Accent, roundedCorners: true, raycast: false);
        top.levelText = RewardLook.Text(UILook.Fill(badge, "Level"), 34f, UILook.TextDark);
        top.uiAccount = badge;
        RectTransform caption = LobbyLook.TopLeft(account, "Caption", 86f, 4f, new Vector2(164f, 30f));
        LobbyLook.Translated(RewardLook.Text(caption, 24f, LobbyLook.Muted, TextAnchor.MiddleLeft), "${topbar.level}");
        top.expSlider = RewardLook.Bar(LobbyLook.TopLeft(account, "ExpBar", 86f, 42f, new Vector2(164f, 22f)), RewardLook.ExpFill, 3f);

        top.ingameCurrency = Counter(bar, "Gold", 296f, UIResource.Instance.CoinIcon, out top.uiGold);
        top.creditCurrency = Counter(bar, "Gem", 508f, UIResource.Instance.CashIcon, out top.uiGem);
        bar.Entity.SetActive(true);
        return top;
    }

    /// <summary>Stores the centres of the gold counter, the gem counter and the level badge, in world space.</summary>
    public void UpdateUiPosition()
    {
        if (uiGold.IsAlive())
            s_goldPosition = Centre(uiGold);
        if (uiGem.IsAlive())
            s_gemPosition = Centre(uiGem);
        if (uiAccount.IsAlive())
            s_accountPosition = Centre(uiAccount);
    }

    /// <summary>The lobby's transition has placed the bar.</summary>
    public void OnTransitionAnimationEnd() => UpdateUiPosition();

    public void OnWalletChanged(Wallet? wallet)
    {
        if (ingameCurrency.IsAlive())
            ingameCurrency.Text = FirstAmount(wallet, Wallet.Types.CurrencyType.Coin).ToString(CultureInfo.InvariantCulture);
        if (creditCurrency.IsAlive())
            creditCurrency.Text = FirstAmount(wallet, Wallet.Types.CurrencyType.Cash).ToString(CultureInfo.InvariantCulture);
    }

    public void OnExpChanged(int level, int exp, float percentage)
    {
        if (levelText.IsAlive())
            levelText.Text = level.ToString(CultureInfo.InvariantCulture);
        if (expSlider.IsAlive())
            expSlider.Value = percentage;
    }

    protected override void OnAwake()
    {
        Account? account = AccountManager.CurrentUser;
        OnWalletChanged(account?.Data?.Wallet);
        if (account is null)
            return;
        targetUser = account;
        account.OnWalletChanged += OnWalletChanged;
        account.OnExpChanged += OnExpChanged;
        OnExpChanged(account.Level, account.Exp, AccountManager.GetCurrentExpRatio(account.Level, account.Exp));
    }

    protected override void OnDestroyed()
    {
        // After a new login the old account is dropped whole; only the current one is told.
        if (targetUser is not null && ReferenceEquals(targetUser, AccountManager.CurrentUser))
        {
            targetUser.OnWalletChanged -= OnWalletChanged;
            targetUser.OnExpChanged -= OnExpChanged;
        }
        targetUser = null;
    }

    private static int FirstAmount(Wallet? wallet, Wallet.Types.CurrencyType type)
    {
        if (wallet is null)
            return 0;
        foreach (Wallet.Types.CurrencyPair pair in wallet.Currencies)
        {
            if (pair.Type == type)
                return pair.Amount;
        }
        return 0;
    }

    private static Vector3 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    private static Label Counter(RectTransform bar, string name, float x, ISpriteSource? icon, out RectTransform? counter)
    {
        RectTransform box = LobbyLook.TopLeft(bar, name, x, 20f, new Vector2(196f, 56f));
        UILook.Area(box, UILook.FieldColor, roundedCorners: true, raycast: false);
        RewardLook.Picture(LobbyLook.TopLeft(box, "Icon", 4f, 4f, new Vector2(48f, 48f)), icon);
        RectTransform text = UILook.Fill(box, "Amount");
        text.Stretch(58f, 0f, 14f, 0f);
        counter = box;
        return RewardLook.Text(text, 30f, UILook.TextColor, TextAnchor.MiddleRight);
    }
}
