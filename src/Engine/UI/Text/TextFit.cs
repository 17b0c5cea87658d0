using System.Text;

namespace Ondravel.Engine.UI;

/// <summary>A shown text that does not fit its box: the label, where it hangs and why it does not fit.</summary>
public readonly record struct TextFitFault(Label Label, string Path, string Reason)
{
    public override string ToString() => Path + " \"" + Label.PlainText.Replace("\n", "\\n", StringComparison.Ordinal) + "\": " + Reason;
}

/// <summary>
/// Measures every text on screen against its box, after layout, with the glyph widths of the font it is drawn with:
/// a text taller than its box (wrapped or not), wider than its box on a line that cannot wrap, cut short by
/// truncation, still too big when shrunk as far as it may, broken inside a word, or wrapped in a box that holds one
/// line. Only what is drawn counts: labels under inactive entities, disabled ones, empty ones and those drawn fully
/// transparent are passed over.
/// </summary>
public static class TextFit
{
    // Layout sums many glyph advances; what is off by less than this is not a fault anyone can see.
    private const float Slack = 0.5f;

    /// <summary>The faults of every label the canvases draw this frame, in drawing order.</summary>
    public static List<TextFitFault> CheckShown()
    {
        var items = new List<UIDrawItem>();
        CanvasWalker.Collect(items);
        var faults = new List<TextFitFault>();
        foreach (UIDrawItem item in items)
        {
            if (item.Graphic is not Label label || item.Alpha <= 0f || label.Color.A <= 0f)
                continue;
            if (Measure(label) is { } reason)
                faults.Add(new TextFitFault(label, PathOf(label.Entity), reason));
        }
        return faults;
    }

    /// <summary>Why <paramref name="label"/>'s text does not fit its box, or null when it does (or shows nothing).</summary>
    public static string? Measure(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        string text = label.PlainText;
        if (string.IsNullOrWhiteSpace(text))
            return null;
        Rect box = label.RectTransform.Rect;
        if (box.Width <= Slack || box.Height <= Slack)
            return "its box is " + Size(box.Width, box.Height) + ", no room for text";
        TextLayout layout = label.Layout;
        TextSettings settings = label.Settings;
        float fullLine = settings.Size * settings.Font.Primary.LineHeight * settings.LineSpacing;
        int lines = layout.Lines.Count;
        string measured = Size(layout.Width, layout.Height) + " in a box of " + Size(box.Width, box.Height);
        switch (settings.Overflow)
        {
            case TextOverflow.Truncate or TextOverflow.Ellipsis when layout.Truncated:
                return "cut to " + lines + " line(s) of its text, " + measured;
            case TextOverflow.Ellipsis when !settings.WordWrap && layout.Width > box.Width + Slack:
                return "ends in an ellipsis, " + measured;
            case TextOverflow.Shrink when layout.Width > box.Width + Slack || layout.Height > box.Height + Slack:
                return "too big even shrunk to " + Percent(layout.Scale) + ", " + measured;
            case TextOverflow.Overflow when layout.Height > box.Height + Slack:
                return (lines > 1 ? "runs to " + lines + " lines, " : "taller than its box, ") + measured;
            case TextOverflow.Overflow when layout.Width > box.Width + Slack:
                return "runs past its box, " + measured;
        }
        if (BrokenInsideWord(text, layout) is { } word)
            return "breaks inside \"" + word + "\", " + measured;
        if (settings.WordWrap && lines > HardLines(text) && box.Height < 2f * fullLine - Slack)
            return "wraps to " + lines + " lines in a box that holds one, " + measured;
        return null;
    }

    /// <summary>The entity's names from its root down, joined by "/".</summary>
    public static string PathOf(Entity entity)
    {
        var names = new List<string>();
        for (Transform? t = entity.Transform; t is not null; t = t.Parent)
            names.Add(t.Entity.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    // The word a line break fell inside: the lines on both sides of a break end and start on letters or digits
    // that stand next to each other in the text.
    private static string? BrokenInsideWord(string text, TextLayout layout)
    {
        IReadOnlyList<TextGlyph> glyphs = layout.Glyphs;
        for (int l = 0; l + 1 < layout.Lines.Count; l++)
        {
            TextLine line = layout.Lines[l], next = layout.Lines[l + 1];
            if (line.GlyphCount == 0 || next.GlyphCount == 0)
                continue;
            TextGlyph last = glyphs[line.FirstGlyph + line.GlyphCount - 1];
            TextGlyph first = glyphs[next.FirstGlyph];
            if (first.CharIndex != last.CharIndex + 1 || !IsWordCharacter(last.Codepoint) || !IsWordCharacter(first.Codepoint))
                continue;
            int start = last.CharIndex, end = first.CharIndex;
            while (start > 0 && IsWordCharacter(text[start - 1]))
                start--;
            while (end + 1 < text.Length && IsWordCharacter(text[end + 1]))
                end++;
            return text[start..(end + 1)];
        }
        return null;
    }

    // Letters and digits of scripts that put spaces between words (CJK text may break between any two characters).
    private static bool IsWordCharacter(int c) =>
        c < 0x2E80 && (char.IsLetterOrDigit((char)c) || c is ',' or '.' or '%' or '\'');

    private static int HardLines(string text)
    {
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
                lines++;
        }
        return lines;
    }

    private static string Size(float w, float h) =>
        new StringBuilder().Append(MathF.Round(w)).Append(" x ").Append(MathF.Round(h)).ToString();

    private static string Percent(float scale) => MathF.Round(scale * 100f) + " %";
}
