namespace Ondravel.Engine.UI;

/// <summary>Everything a <see cref="TextLayout"/> is built from besides the text.</summary>
public readonly record struct TextSettings(
    UIFont Font,
    float Size,
    Color Color,
    Rect Rect,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool WordWrap = true,
    TextOverflow Overflow = TextOverflow.Overflow,
    float LineSpacing = 1f,
    bool Bold = false,
    float MinShrinkScale = 0.5f);
