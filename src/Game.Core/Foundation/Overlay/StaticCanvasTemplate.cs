/*
 * Register stores a builder under Path, and running that builder puts the Canvas and StaticCanvas
 * on the root entity and then creates the overlay's children one after another. Creation order is
 * stacking order, so moving a call in Build changes what covers what. Each helper makes one part,
 * connects its buttons and input events to the part's own component, hides it and returns it, and
 * Build stores the result in the StaticCanvas field that the runtime code reads. The helpers share
 * one button size and one button row, and the insets of the panels depend on both.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// Builds the overlay, Templates/StaticCanvas: one canvas above every scene holding, back to front, the four reward
/// displays, the loading panel, the text-input popup, the message popup, the toast and the two waiting panels (a
/// waiting panel shown during a popup's server call sits above it). Everything starts hidden.
/// </summary>
public static class StaticCanvasTemplate
{
    /// <summary>
    /// StaticCanvas.OnAwake also names this path in the warning it logs when it finds no popup.
    /// </summary>
    public const string Path = "Templates/StaticCanvas";

    /// <summary>Above every scene's own canvases.</summary>
    public const int SortOrder = 1000;

    /// <summary>The default labels of the popup's buttons.</summary>
    public const string ConfirmLabelKey = "${system.common.button.confirm}";
    /// <summary>
    /// The same key that StaticCanvas.ShowTwoButtonPopup uses for an empty decline text; its
    /// default confirm text is "${common.yes}", not the key above.
    /// </summary>
    public const string DeclineLabelKey = "${common.no}";

    /// <summary>
    /// ButtonRow takes its height from this, and its width of 560 has to hold two of these buttons.
    /// </summary>
    private static readonly Vector2 s_buttonSize = new(260f, 96f);

    /// <summary>
    /// Registers the overlay's template; <paramref name="rewardHandlers"/> builds the four reward displays, which the
    /// lobby supplies (without them the reward queue only collects).
    /// </summary>
    public static void Register(RewardHandlersBuilder? rewardHandlers = null) =>
        Templates.Register(Path, root => Build(root, rewardHandlers));

    private static void Build(Entity root, RewardHandlersBuilder? rewardHandlers)
    {
        root.Layer = Layers.UI;
        RectTransform canvasRect = RectTransform.Of(root);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        StaticCanvas overlay = root.AddComponent<StaticCanvas>();

        RectTransform handlers = UILook.Fill(canvasRect, "RewardHandlers");
        // The callback gets the overlay to set its handler fields, but the popup and panel fields
        // are still null at this point. With no callback the handlers stay null, and
        // RunRewardQueue passes over each stage.
        rewardHandlers?.Invoke(overlay, handlers, canvasRect);

        overlay.loadingScenePanel = BuildWaitingPanel(canvasRect, "LoadingScenePanel", UILook.PanelColor);
        overlay.textInputPopup = BuildTextInputPopup(canvasRect);
        // OnAwake gives this popup its DisplayHost and warns when the field is empty, so it must
        // be set before OnAwake runs.
        overlay.popup = BuildPopup(canvasRect);
        overlay.toast = BuildToast(canvasRect);
        overlay.networkingTouchblockPanel = BuildWaitingPanel(canvasRect, "NetworkingTouchblockPanel", UILook.Dim);
        overlay.networkingPanel = BuildNetworkingPanel(canvasRect);
    }

    /// <summary>A hidden full-screen panel that takes every tap and shows the waiting mark in its middle.</summary>
    private static Entity BuildWaitingPanel(RectTransform canvas, string name, Color background)
    {
        RectTransform panel = UILook.Fill(canvas, name);
        // This area takes the taps; the mark on top of it lets them through.
        UILook.Area(panel, background);
        Waiting(panel);
        panel.Entity.SetActive(false);
        return panel.Entity;
    }

    /// <summary>The panel of calls that must not dim the screen: a small mark in the top corner, taps pass through.</summary>
    private static Entity BuildNetworkingPanel(RectTransform canvas)
    {
        RectTransform panel = canvas.CreateChild("NetworkingPanel");
        // Anchors and pivot all sit at the top right, so the panel covers 24 to 144 units from the
        // right edge and 24 to 80 from the top.
        panel.SetPlacement(Vector2.One, Vector2.One, Vector2.One, new Vector2(-24f, -24f), new Vector2(120f, 56f));
        UILook.Area(panel, UILook.PanelColor.WithAlpha(0.85f), roundedCorners: true, raycast: false);
        UILook.Text(UILook.Fill(panel, "Dots"), UILook.SmallSize, TextAnchor.MiddleCenter, UILook.TextColor).Text = "• • •";
        panel.Entity.SetActive(false);
        return panel.Entity;
    }

    private static void Waiting(RectTransform panel)
    {
        RectTransform mark = UILook.Centered(panel, "Waiting", Vector2.Zero, new Vector2(200f, 88f));
        UILook.Area(mark, UILook.PanelColor, roundedCorners: true, raycast: false);
        UILook.Text(UILook.Fill(mark, "Dots"), UILook.TitleSize, TextAnchor.MiddleCenter, UILook.TextColor).Text = "• • •";
    }

    private static CommonPopup BuildPopup(RectTransform canvas)
    {
        RectTransform root = UILook.Fill(canvas, "CommonPopup");
        CommonPopup popup = root.Entity.AddComponent<CommonPopup>();

        RectTransform backdrop = UILook.Fill(root, "Background");
        UILook.Area(backdrop, UILook.Dim);
        popup.backgroundButton = backdrop.Entity.AddComponent<Button>();
        popup.backgroundButton.Transition = SelectionTransition.None;
        // OnClickBackground does nothing when the request has no background action, so such a
        // popup can be answered only by its buttons.
        popup.backgroundButton.OnClick.AddListener(popup.OnClickBackground);
        // The back key answers the popup as a tap beside it does (a question's no, a message's OK).
        root.Entity.AddComponent<BackButton>().OnClick.AddListener(popup.OnClickBackground);

        // Created after the backdrop and so above it: a tap on the panel does not count as a tap
        // beside the popup.
        RectTransform panel = UILook.Centered(root, "Panel", new Vector2(0f, 40f), new Vector2(620f, 520f));
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);

        RectTransform message = UILook.Fill(panel, "Description");
        // The bottom inset of 160 clears the button row, which ends at 36 + 96 = 132, and leaves a
        // text area of 540 by 320.
        message.Stretch(40f, 160f, 40f, 40f);
        popup.description = UILook.Text(message, UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor);
        popup.description.Overflow = TextOverflow.Shrink;

        RectTransform row = ButtonRow(panel);
        // The row lays its children out in creation order, so decline stands to the left of
        // confirm.
        popup.declineButton = RowButton(row, "DeclineButton", UILook.DeclineColor, out popup.declineText);
        popup.declineButton.OnClick.AddListener(popup.OnClickDecline);
        popup.declineTextTranslator = Translator(popup.declineText, DeclineLabelKey);
        popup.confirmButton = RowButton(row, "ConfirmButton", UILook.ConfirmColor, out popup.confirmText);
        popup.confirmButton.OnClick.AddListener(popup.OnClickConfirm);
        // Present turns this translator off when a request brings its own confirm text, and on
        // again when the text is empty.
        popup.confirmTextTranslator = Translator(popup.confirmText, ConfirmLabelKey);
        popup.purchaseButton = RowButton(row, "PurchaseButton", UILook.PurchaseColor, out popup.costText);
        // Runs the same handler as the confirm button; Present shows one of the two, never both,
        // and puts the confirm text on this one as the price.
        popup.purchaseButton.OnClick.AddListener(popup.OnClickConfirm);
        // The gem, then the price beside it.
        RectTransform gem = RectTransform.Of(popup.purchaseButton.Entity).CreateChild("CostIcon");
        gem.SetPlacement(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(52f, 52f));
        popup.CostIcon = gem.Entity.AddComponent<Image>();
        popup.CostIcon.PreserveAspect = true;
        // A tap on the gem has to reach the button beneath it.
        popup.CostIcon.RaycastTarget = false;
        // The gem spans 24 to 76 from the left, so the price starts at 80 to stay clear of it.
        RectTransform.Of(popup.costText!.Entity).Stretch(80f, 6f, 16f, 6f);
        popup.purchaseButton.Entity.SetActive(false);

        // IsPopupOpened and WaitUntilPopupClose read this active state; left visible, the popup
        // would count as open with no request queued.
        root.Entity.SetActive(false);
        return popup;
    }

    private static TextInputPopup BuildTextInputPopup(RectTransform canvas)
    {
        RectTransform root = UILook.Fill(canvas, "TextInputPopup");
        TextInputPopup popup = root.Entity.AddComponent<TextInputPopup>();
        // The back key declines where the entry can be declined; a name that must be given keeps the key.
        root.Entity.AddComponent<BackButton>().OnClick.AddListener(popup.OnClickDecline);
        // No button is attached here, so a tap beside this popup is swallowed without answering
        // it.
        UILook.Area(UILook.Fill(root, "Background"), UILook.Dim);

        RectTransform panel = UILook.Centered(root, "Panel", new Vector2(0f, 160f), new Vector2(620f, 520f));
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);

        RectTransform message = UILook.Fill(panel, "Description");
        message.Stretch(40f, 300f, 40f, 36f);
        popup.description = UILook.Text(message, UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor);
        popup.description.Overflow = TextOverflow.Shrink;

        RectTransform field = UILook.Fill(panel, "InputField");
        // The field is 520 - 170 - 250 = 100 high and spans 170 to 270 from the bottom, between
        // the button row ending at 132 and the message starting at 300.
        field.Stretch(40f, 170f, 40f, 250f);
        UILook.Area(field, UILook.FieldColor, roundedCorners: true);
        InputField input = field.Entity.AddComponent<InputField>();
        RectTransform typed = UILook.Fill(field, "Text");
        typed.Stretch(20f, 4f, 20f, 4f);
        input.TextComponent = UILook.Text(typed, UILook.BodySize, TextAnchor.MiddleLeft, UILook.TextColor);
        RectTransform hint = UILook.Fill(field, "Placeholder");
        // The insets match those of the typed text, so the hint stands exactly where the entry
        // will appear.
        hint.Stretch(20f, 4f, 20f, 4f);
        popup.placeholder = UILook.Text(hint, UILook.BodySize, TextAnchor.MiddleLeft, UILook.TextColor.WithAlpha(0.45f));
        input.Placeholder = popup.placeholder;
        input.OnValueChanged.AddListener(popup.OnValueChanged);
        input.OnSubmit.AddListener(popup.OnSubmit);
        popup.inputField = input;

        RectTransform row = ButtonRow(panel);
        popup.declineButton = RowButton(row, "DeclineButton", UILook.DeclineColor, out Label declineLabel);
        declineLabel.Entity.AddComponent<LabelTextTarget>();
        // Both labels keep their default keys here; unlike in the message popup, no translator is
        // handed to the component for switching.
        declineLabel.Entity.AddComponent<SimpleTextTranslator>().TranslationKey = DeclineLabelKey;
        popup.declineButton.OnClick.AddListener(popup.OnClickDecline);
        popup.confirmButton = RowButton(row, "ConfirmButton", UILook.ConfirmColor, out Label confirmLabel);
        confirmLabel.Entity.AddComponent<LabelTextTarget>();
        confirmLabel.Entity.AddComponent<SimpleTextTranslator>().TranslationKey = ConfirmLabelKey;
        popup.confirmButton.OnClick.AddListener(popup.OnClickConfirm);

        root.Entity.SetActive(false);
        return popup;
    }

    private static ToastMessage BuildToast(RectTransform canvas)
    {
        RectTransform root = canvas.CreateChild("Toast");
        var bottom = new Vector2(0.5f, 0f);
        root.SetPlacement(bottom, bottom, bottom, new Vector2(0f, 160f), new Vector2(600f, 96f));
        ToastMessage toast = root.Entity.AddComponent<ToastMessage>();
        toast.Fade = root.Entity.AddComponent<CanvasGroup>();
        // The toast lies above the popups, so taps must pass through it to the buttons below.
        toast.Fade.BlocksRaycasts = false;
        UILook.Area(root, UILook.PanelColor.WithAlpha(0.92f), roundedCorners: true, raycast: false);
        RectTransform text = UILook.Fill(root, "Message");
        text.Stretch(24f, 8f, 24f, 8f);
        toast.Message = UILook.Text(text, UILook.SmallSize, TextAnchor.MiddleCenter, UILook.TextColor);
        toast.Message.Overflow = TextOverflow.Shrink;
        root.Entity.SetActive(false);
        return toast;
    }

    /// <summary>The centred row of buttons along a panel's bottom; a hidden button leaves no gap.</summary>
    private static RectTransform ButtonRow(RectTransform panel)
    {
        RectTransform row = panel.CreateChild("Buttons");
        var bottom = new Vector2(0.5f, 0f);
        row.SetPlacement(bottom, bottom, bottom, new Vector2(0f, 36f), new Vector2(560f, s_buttonSize.Y));
        // Two buttons need 260 + 28 + 260 = 548 of the 560 units; a third visible one would not
        // fit.
        HorizontalLayoutGroup layout = row.Entity.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 28f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    private static Button RowButton(RectTransform row, string name, Color color, out Label label)
    {
        RectTransform rect = row.CreateChild(name);
        rect.SizeDelta = s_buttonSize;
        return UILook.Button(rect, color, out label);
    }

    /// <summary>
    /// Adds the text target first because the translator writes through it, and returns the
    /// translator so that CommonPopup can enable or disable it for each request.
    /// </summary>
    private static SimpleTextTranslator Translator(Label label, string key)
    {
        LabelTextTarget target = label.Entity.AddComponent<LabelTextTarget>();
        SimpleTextTranslator translator = label.Entity.AddComponent<SimpleTextTranslator>();
        translator.Target = target;
        translator.TranslationKey = key;
        return translator;
    }
}
