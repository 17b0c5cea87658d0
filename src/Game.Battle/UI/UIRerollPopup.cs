using System.Globalization;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.RunState;
using CurrencyType = GameData.Wallet.Types.CurrencyType;
using PayType = RerollRequest.Types.PayType;
using RerollType = RerollRequest.Types.RerollType;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The reroll popup of the two in-run choice pages: a new draw for a rewarded video (or, with the ad removal,
/// without one), for a reroll ticket, or for coins whose price grows with each paid reroll of the run. Video and
/// ad-free rerolls count toward the stage's limit; ticket and coin rerolls raise the coin price. The server
/// decides the price and the limit again; the popup only sends the pay type.
/// <para>A video reroll plays the video first and asks the server only when the video closed rewarded, so a
/// video closed early or never shown costs nothing and counts nothing.</para>
/// </summary>
public sealed class UIRerollPopup : Component
{
    /// <summary>What differs between the ability and the artifact reroll.</summary>
    public sealed record Kind(RerollType RerollType, string CountKey, string LimitKey, AdNetworkImpl.PlacementId Placement,
        Func<int> Paid, Func<int> ByAd, Action<bool> CountReroll);

    public static readonly Kind Ability = new(RerollType.Ability, "${reroll.ability.count}", "rerollCountLimitAbilityPerStage",
        AdNetworkImpl.PlacementId.AbilityReroll,
        static () => Z_Database.AbilityRerollCount, static () => Z_Database.AbilityRerollCountByAd, Z_Database.CountAbilityReroll);

    public static readonly Kind Artifact = new(RerollType.Artifact, "${reroll.artifact.count}", "rerollCountLimitArtifactPerStage",
        AdNetworkImpl.PlacementId.ArtifactReroll,
        static () => Z_Database.ArtifactRerollCount, static () => Z_Database.ArtifactRerollCountByAd, Z_Database.CountArtifactReroll);

    public Kind RerollKind { get; set; } = Ability;

    /// <summary>The new draw once a reroll is paid or granted.</summary>
    public Action? Reroll { get; set; }

    public Button? buttonWatchAd { get; set; }
    public Label? textRemainWatchAd { get; set; }
    public Button? buttonAdFree { get; set; }
    public Label? textRemainAdFree { get; set; }
    public Button? buttonUseRerollTicket { get; set; }
    public Label? textCostRerollTicket { get; set; }
    public Button? buttonUseGold { get; set; }
    public Label? textCostRerollGold { get; set; }
    public Label? walletRerollTicket { get; set; }
    public Label? walletGold { get; set; }
    public Label? rerollCount { get; set; }

    /// <summary>The coin price last shown.</summary>
    public int GoldCost { get; private set; }

    public bool IsOpen => Entity.ActiveSelf;

    /// <summary>The price of the next coin reroll after <paramref name="paid"/> paid ones: 10 × ceil(B × Aⁿ × n / (n + 1) / 10).</summary>
    public static int CoinCost(int paid, float factorA, float factorB)
    {
        float n = paid;
        return 10 * (int)MathF.Ceiling(factorB * MathF.Pow(factorA, n) * n / (n + 1f) / 10f);
    }

    /// <summary>Shows the popup with the run's counts, the wallet, and the buttons this account can use now.</summary>
    public void Open()
    {
        Entity.SetActive(true);
        Kind kind = RerollKind;
        SetText(rerollCount, TextTranslation.TryTranslation(kind.CountKey, kind.Paid() + kind.ByAd(), kind.ByAd()));
        Account? account = AccountManager.CurrentUser;
        int tickets = account?.GetCurrency(CurrencyType.RerollTicket) ?? 0;
        int coins = account?.GetCurrency(CurrencyType.Coin) ?? 0;
        SetText(walletRerollTicket, tickets.ToString(CultureInfo.InvariantCulture));
        SetText(walletGold, coins.ToString(CultureInfo.InvariantCulture));

        bool adFree = ContentUnlockManager.Instance.HasAdFree();
        buttonWatchAd?.Entity.SetActive(!adFree);
        buttonAdFree?.Entity.SetActive(adFree);
        ConstantValueManager constants = ConstantValueManager.Instance;
        int limit = constants.GetAsInt(kind.LimitKey);
        int remaining = Math.Clamp(limit - kind.ByAd(), 0, Math.Max(limit, 0));
        string remain = remaining.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
        SetInteractable(buttonWatchAd, remaining > 0);
        SetInteractable(buttonAdFree, remaining > 0);
        SetText(textRemainWatchAd, remain);
        SetText(textRemainAdFree, remain);
        if (adFree && remaining > 0)
        {
            buttonUseRerollTicket?.Entity.SetActive(false);
            buttonUseGold?.Entity.SetActive(false);
            return;
        }
        SetText(textCostRerollTicket, "1");
        buttonUseRerollTicket?.Entity.SetActive(tickets > 0);
        buttonUseGold?.Entity.SetActive(tickets <= 0);
        GoldCost = CoinCost(kind.Paid(), constants.GetAsFloat("inGameRerollCostFactorA"), constants.GetAsFloat("inGameRerollCostFactorB"));
        SetText(textCostRerollGold, GoldCost.ToString(CultureInfo.InvariantCulture));
        SetInteractable(buttonUseGold, coins >= GoldCost);
    }

    public void Close() => Entity.SetActive(false);

    /// <summary>
    /// The video first; the reroll is asked for only when it closed with this placement's name. The popup hides
    /// after any close; when the video cannot be shown the ad service says so and the popup stays.
    /// </summary>
    public void OnClickRerollByAd()
    {
        Kind kind = RerollKind;
        string placement = kind.Placement.ToString();
        AdNetworkImpl.Instance.ShowAd(name =>
        {
            Close();
            if (!string.Equals(name, placement, StringComparison.Ordinal))
                return;
            RequestReroll(PayType.Ad, granted =>
            {
                if (!granted)
                    return;
                kind.CountReroll(true);
                Reroll?.Invoke();
            });
        }, kind.Placement);
    }

    public void OnClickRerollByFree() => Pay(PayType.AdFree, byAd: true);

    public void OnClickRerollByTicket() => Pay(PayType.RerollTicket, byAd: false);

    public void OnClickRerollByGold() => Pay(PayType.Coin, byAd: false);

    private void Pay(PayType payType, bool byAd)
    {
        Kind kind = RerollKind;
        RequestReroll(payType, granted =>
        {
            Close();
            if (!granted)
                return;
            kind.CountReroll(byAd);
            Reroll?.Invoke();
        });
    }

    /// <summary>
    /// Sends the reroll on the application controller, so it finishes even if the page closes; nothing is sent
    /// without a controller. A refusal or a failed call shows the networking popup, whose confirmation returns to
    /// the title (a new login), and reports false.
    /// </summary>
    public void RequestReroll(PayType payType, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (ApplicationController.PickInstance is not { } controller)
            return;
        GameData.User? user = AccountManager.CurrentUser?.Data;
        var request = new RerollRequest
        {
            Uid = user?.Uid ?? "",
            Uxt = user?.Uxt ?? 0,
            PayType = payType,
            RerollType = RerollKind.RerollType,
        };
        controller.StartTask(Server.Call<RerollResponse>(request,
            response =>
            {
                if (response.Success)
                {
                    callback(true);
                    return;
                }
                ShowFailure(TextTranslation.TryTranslation("${error.networking}") + "\n" + response.Message);
                callback(false);
            },
            errors =>
            {
                foreach (Ondravel.Services.Functions.FunctionsException error in errors)
                    Log.Error(error.ToString());
                ShowFailure(TextTranslation.TryTranslation("${error.networking}"));
                callback(false);
            },
            offUiDim: false));
    }

    private static void ShowFailure(string text) =>
        ClientOverlay.ShowOneButtonPopup(text, "", static () => SceneManager.Load(Logo.TitleScene), true);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null)
            button.Interactable = value;
    }

    /// <summary>
    /// Builds the popup, hidden, over a page: the run's count, the wallet, and a row each for the video (or ad-free)
    /// reroll and the ticket or coin reroll, with a close button.
    /// </summary>
    public static UIRerollPopup Create(RectTransform page, Kind kind, Action reroll)
    {
        ArgumentNullException.ThrowIfNull(page);
        RectTransform shade = UILook.Fill(page, "rerollPopup");
        UILook.Area(shade, UILook.Dim);
        UIRerollPopup popup = shade.Entity.AddComponent<UIRerollPopup>();
        popup.RerollKind = kind;
        popup.Reroll = reroll;
        // The back key closes the popup and leaves the page under it.
        shade.Entity.AddComponent<BackButton>().OnClick.AddListener(popup.Close);
        RectTransform panel = UILook.Centered(shade, "Panel", Vector2.Zero, new Vector2(620f, 640f));
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);
        var top = new Vector2(0.5f, 1f);

        RectTransform title = panel.CreateChild("Title");
        title.SetPlacement(top, top, top, new Vector2(0f, -28f), new Vector2(560f, 56f));
        UILook.Text(title, UILook.TitleSize, TextAnchor.MiddleCenter, UILook.TextColor).Text = TextTranslation.TryTranslation("${reroll.title}");
        RectTransform count = panel.CreateChild("rerollCount");
        count.SetPlacement(top, top, top, new Vector2(0f, -92f), new Vector2(560f, 44f));
        popup.rerollCount = UILook.Text(count, UILook.SmallSize, TextAnchor.MiddleCenter, UILook.TextColor);
        popup.rerollCount.Overflow = TextOverflow.Shrink;

        RectTransform wallet = panel.CreateChild("Wallet");
        wallet.SetPlacement(top, top, top, new Vector2(0f, -150f), new Vector2(560f, 52f));
        popup.walletRerollTicket = WalletEntry(wallet, new Vector2(-140f, 0f), RerollMarks.Ticket);
        popup.walletGold = WalletEntry(wallet, new Vector2(140f, 0f), RerollMarks.Coin);

        popup.buttonWatchAd = OptionButton(panel, "buttonWatchAd", -250f, UILook.PurchaseColor, "${reroll.watchad}", RerollMarks.Video, out Label remainAd);
        popup.textRemainWatchAd = remainAd;
        popup.buttonWatchAd.OnClick.AddListener(popup.OnClickRerollByAd);
        popup.buttonAdFree = OptionButton(panel, "buttonAdFree", -250f, UILook.PurchaseColor, "${reroll.adfree}", RerollMarks.AdFree, out Label remainFree);
        popup.textRemainAdFree = remainFree;
        popup.buttonAdFree.OnClick.AddListener(popup.OnClickRerollByFree);
        popup.buttonUseRerollTicket = OptionButton(panel, "buttonUseRerollTicket", -380f, UILook.ConfirmColor, "${reroll.ticket}", RerollMarks.Ticket, out Label ticketCost);
        popup.textCostRerollTicket = ticketCost;
        popup.buttonUseRerollTicket.OnClick.AddListener(popup.OnClickRerollByTicket);
        popup.buttonUseGold = OptionButton(panel, "buttonUseGold", -380f, UILook.ConfirmColor, "${reroll.gold}", RerollMarks.Coin, out Label goldCost);
        popup.textCostRerollGold = goldCost;
        popup.buttonUseGold.OnClick.AddListener(popup.OnClickRerollByGold);

        var bottom = new Vector2(0.5f, 0f);
        RectTransform close = panel.CreateChild("Close");
        close.SetPlacement(bottom, bottom, bottom, new Vector2(0f, 30f), new Vector2(260f, 80f));
        Button closeButton = UILook.Button(close, UILook.DeclineColor, out Label closeLabel);
        closeLabel.Text = TextTranslation.TryTranslation("${reroll.close}");
        closeButton.OnClick.AddListener(popup.Close);
        shade.Entity.SetActive(false);
        return popup;
    }

    private static Label WalletEntry(RectTransform wallet, Vector2 offset, Action<RectTransform> mark)
    {
        RectTransform entry = UILook.Centered(wallet, "Entry", offset, new Vector2(240f, 52f));
        var left = new Vector2(0f, 0.5f);
        RectTransform icon = entry.CreateChild("Mark");
        icon.SetPlacement(left, left, left, Vector2.Zero, new Vector2(48f, 48f));
        mark(icon);
        RectTransform text = entry.CreateChild("Amount");
        text.SetPlacement(left, left, left, new Vector2(58f, 0f), new Vector2(180f, 48f));
        Label amount = UILook.Text(text, UILook.BodySize, TextAnchor.MiddleLeft, UILook.TextColor);
        amount.Overflow = TextOverflow.Shrink;
        return amount;
    }

    private static Button OptionButton(RectTransform panel, string name, float y, Color color, string labelKey, Action<RectTransform> mark, out Label value)
    {
        var top = new Vector2(0.5f, 1f);
        RectTransform rect = panel.CreateChild(name);
        rect.SetPlacement(top, top, top, new Vector2(0f, y), new Vector2(540f, 110f));
        Button button = UILook.Button(rect, color, out Label label);
        label.Text = TextTranslation.TryTranslation(labelKey);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.Stretch(96f, 6f, 170f, 6f);
        var left = new Vector2(0f, 0.5f);
        RectTransform icon = rect.CreateChild("Mark");
        icon.SetPlacement(left, left, left, new Vector2(18f, 0f), new Vector2(64f, 64f));
        mark(icon);
        var right = new Vector2(1f, 0.5f);
        RectTransform amount = rect.CreateChild("Value");
        amount.SetPlacement(right, right, right, new Vector2(-18f, 0f), new Vector2(150f, 64f));
        value = UILook.Text(amount, UILook.BodySize, TextAnchor.MiddleRight, UILook.TextColor);
        value.Overflow = TextOverflow.Shrink;
        value.WordWrap = false;
        return button;
    }
}
