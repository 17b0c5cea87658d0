using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// The game's interface look, in one place: the colours and the few element kinds the overlay, the shared popups
/// and the cut-scene screen are built from (dimmed backdrops, rounded panels, labels, buttons with a label), on the
/// portrait 720 x 1280 canvas. The pieces themselves are the engine's <see cref="WidgetBuilder"/>; this is the look.
/// </summary>
public static class UILook
{
    public const float Width = UIScreen.ReferenceWidth;
    public const float Height = UIScreen.ReferenceHeight;

    public const float BodySize = 34f;
    public const float TitleSize = 40f;
    public const float ButtonTextSize = 34f;
    public const float SmallSize = 28f;

    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color PanelColor = Color.FromBytes(36, 42, 62);
    public static readonly Color PanelLight = Color.FromBytes(238, 232, 216);
    public static readonly Color TextColor = Color.FromBytes(244, 240, 230);
    public static readonly Color TextDark = Color.FromBytes(40, 36, 48);
    public static readonly Color ConfirmColor = Color.FromBytes(70, 150, 98);
    public static readonly Color DeclineColor = Color.FromBytes(104, 110, 130);
    public static readonly Color PurchaseColor = Color.FromBytes(224, 164, 48);
    public static readonly Color FieldColor = Color.FromBytes(22, 26, 40);

    private static UISprite? s_rounded;

    /// <summary>The rounded rectangle every panel and button is sliced from.</summary>
    public static UISprite Rounded => s_rounded ??= UISprite.RoundedRectangle(18);

    /// <summary>A child filling <paramref name="parent"/>.</summary>
    public static RectTransform Fill(RectTransform parent, string name) => parent.CreateChild(name, stretch: true);

    /// <summary>A child of <paramref name="size"/> whose centre sits at <paramref name="offset"/> from the parent's centre.</summary>
    public static RectTransform Centered(RectTransform parent, string name, Vector2 offset, Vector2 size) =>
        WidgetBuilder.Centered(parent, name, offset, size);

    /// <summary>A plain or rounded coloured area; it catches the pointer when <paramref name="raycast"/>.</summary>
    public static Image Area(RectTransform rect, Color color, bool roundedCorners = false, bool raycast = true) =>
        WidgetBuilder.Area(rect, color, roundedCorners ? Rounded : null, raycast);

    /// <summary>A label filling <paramref name="rect"/>; it lets the pointer through.</summary>
    public static Label Text(RectTransform rect, float size, TextAnchor alignment, Color color) =>
        WidgetBuilder.Text(rect, size, alignment, color);

    /// <summary>A rounded button in <paramref name="color"/> with a centred label; it clicks when pressed.</summary>
    public static Button Button(RectTransform rect, Color color, out Label label)
    {
        Image background = Area(rect, color, roundedCorners: true);
        Button button = rect.Entity.AddComponent<Button>();
        button.TargetGraphic = background;
        rect.Entity.AddComponent<UIButtonSound>();
        RectTransform text = Fill(rect, "Label");
        text.Stretch(12f, 6f, 12f, 6f);
        label = Text(text, ButtonTextSize, TextAnchor.MiddleCenter, TextColor);
        label.Overflow = TextOverflow.Shrink;
        label.WordWrap = false;
        return button;
    }
}
