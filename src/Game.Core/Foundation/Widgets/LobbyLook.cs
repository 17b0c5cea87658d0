using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>The lobby's shared look: its colours, and the small builders every lobby page (and the run's book lists) use.</summary>
public static class LobbyLook
{
    public static readonly Color PageColor = Color.FromBytes(28, 32, 50);
    public static readonly Color PlateColor = Color.FromBytes(48, 56, 84);
    public static readonly Color PlateCurrent = Color.FromBytes(66, 84, 128);
    public static readonly Color BarColor = Color.FromBytes(20, 22, 36, 230);
    public static readonly Color Accent = Color.FromBytes(236, 186, 84);
    public static readonly Color Muted = Color.FromBytes(168, 170, 186);
    public static readonly Color LockedColor = Color.FromBytes(72, 74, 90);

    /// <summary>The height of a page's tab bar.</summary>
    public const float TabHeight = 64f;

    /// <summary>A label whose text is the translation of <paramref name="key"/>, kept in the current language.</summary>
    public static Label Translated(Label label, string key)
    {
        LabelTextTarget target = label.Entity.AddComponent<LabelTextTarget>();
        SimpleTextTranslator translator = label.Entity.AddComponent<SimpleTextTranslator>();
        translator.Target = target;
        translator.TranslationKey = key;
        // The translator's own first pass ran when it was added, before it knew its key.
        label.Text = TextTranslation.TryTranslation(key);
        return label;
    }

    /// <summary>A child pinned by its top-left corner at (x, -y) from the parent's top-left corner.</summary>
    public static RectTransform TopLeft(RectTransform parent, string name, float x, float y, Vector2 size)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -y), size);
        return rect;
    }

    /// <summary>A label in its own child rectangle.</summary>
    public static Label Text(RectTransform rect, float size, TextAnchor alignment, Color color, bool shrink = true)
    {
        Label label = UILook.Text(rect, size, alignment, color);
        if (shrink)
            label.Overflow = TextOverflow.Shrink;
        return label;
    }

    /// <summary>A bar the player only reads: a slider filling <paramref name="parent"/>, its fill in <paramref name="color"/>.</summary>
    public static Slider Bar(RectTransform parent, string name, Color color, out Image fillImage)
    {
        RectTransform track = UILook.Fill(parent, name);
        RectTransform fill = UILook.Fill(track, "Fill");
        fillImage = UILook.Area(fill, color, roundedCorners: true, raycast: false);
        Slider slider = track.Entity.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.Transition = SelectionTransition.None;
        slider.Configure(0f, 1f, 0f);
        return slider;
    }

    /// <summary>
    /// A row stepping through a list of stats across a panel <paramref name="width"/> wide: "&lt;", the stat's title,
    /// "&gt;", <paramref name="margin"/> in from each side at <paramref name="top"/>. Returns the title.
    /// </summary>
    public static Label StatSelector(RectTransform box, float margin, float top, float width, Action onPrev, Action onNext,
        out Button prev, out Button next)
    {
        prev = StepButton(box, "StatSelectorPrev", margin, top, "<", onPrev);
        Label title = Text(TopLeft(box, "NextStatTitle", margin + 82f, top, new Vector2(width - 2f * margin - 164f, 64f)), 32f,
            TextAnchor.MiddleCenter, Accent);
        next = StepButton(box, "StatSelectorNext", width - margin - 72f, top, ">", onNext);
        return title;
    }

    private static Button StepButton(RectTransform box, string name, float x, float top, string glyph, Action onClick)
    {
        Button button = UILook.Button(TopLeft(box, name, x, top, new Vector2(72f, 64f)), PlateCurrent, out Label label);
        label.Text = glyph;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A tab of a page's tab bar: on, it shows <paramref name="page"/> and underlines itself.</summary>
    public static Toggle Tab(RectTransform tabs, ToggleGroup group, string name, float x, float width, string key, Entity page)
    {
        RectTransform rect = LobbyLook.TopLeft(tabs, name, x, 0f, new Vector2(width, TabHeight - 8f));
        Image background = UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true);
        Image onImage = UILook.Area(UILook.Fill(rect, "On"), LobbyLook.PlateCurrent, roundedCorners: true, raycast: false);
        RectTransform underline = LobbyLook.TopLeft(rect, "Underline", 24f, TabHeight - 16f, new Vector2(width - 48f, 6f));
        UILook.Area(underline, LobbyLook.Accent, roundedCorners: true, raycast: false);
        underline.Entity.SetActive(false);
        RectTransform text = UILook.Fill(rect, "Label");
        text.Stretch(10f, 4f, 10f, 4f);
        Label label = LobbyLook.Text(text, 30f, TextAnchor.MiddleCenter, UILook.TextColor);
        label.Overflow = TextOverflow.Shrink;
        LobbyLook.Translated(label, key);
        Toggle toggle = rect.Entity.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = onImage;
        toggle.Group = group;
        rect.Entity.AddComponent<UIButtonSound>();
        toggle.OnValueChanged.AddListener(value =>
        {
            underline.Entity.SetActive(value);
            page.SetActive(value);
        });
        return toggle;
    }
}
