using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>The lobby's shared look: its colours, and the small builders every lobby page uses.</summary>
public static class LobbyLook
{
    public static readonly Color PageColor = Color.FromBytes(28, 32, 50);
    public static readonly Color PlateColor = Color.FromBytes(48, 56, 84);
    public static readonly Color PlateCurrent = Color.FromBytes(66, 84, 128);
    public static readonly Color BarColor = Color.FromBytes(20, 22, 36, 230);
    public static readonly Color Accent = Color.FromBytes(236, 186, 84);
    public static readonly Color Muted = Color.FromBytes(168, 170, 186);
    public static readonly Color LockedColor = Color.FromBytes(72, 74, 90);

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
}
