/*
 * Turns styled text into positioned glyphs in three passes that hand over through kept lists:
 * BuildItems resolves each character into _items, BreakLines cuts the items into spans in _breaks,
 * and Place turns the spans into _glyphs and _lines. Items hold their advance per unit of size, so
 * shrinking only repeats the line breaking at another scale and resolves no face again. Fits
 * overwrites _breaks on each trial, which is why Build breaks once more at the chosen scale before
 * it places. CaretPosition reads what the last Build left behind, so it needs a Build first, with
 * the same settings.
 */
using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// Lays a label's text out in lines: characters take their advance from their face at their size, lines break at
/// spaces (and between CJK characters) when wrapping, a word longer than the line breaks where it must, '\n'
/// always breaks. Each line is as tall as its largest character; lines are aligned in the rectangle, and what does
/// not fit is handled by the overflow mode. The result is in the label's local space, so the renderer draws glyphs
/// exactly where layout measured them. Buffers are kept; building again allocates nothing once warm.
/// </summary>
public sealed class TextLayout
{
    private const int Ellipsis = 0x2026;

    private readonly List<TextGlyph> _glyphs = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<Item> _items = new();
    /// <summary>
    /// Lines as ranges of _items, valid only for the scale last passed to BreakLines.
    /// </summary>
    private readonly List<Span> _breaks = new();

    /// <summary>
    /// One character with its style resolved, before any scale is applied. AdvancePerSize already
    /// includes FaceScale; the glyph's drawn size does not and takes it in Place.
    /// </summary>
    private struct Item
    {
        public int Codepoint;
        /// <summary>
        /// Index of the character's first UTF-16 unit in the text, so indices skip one after a
        /// surrogate pair.
        /// </summary>
        public int CharIndex;
        public float Size;
        public float AdvancePerSize;
        public float FaceScale;
        public Color Color;
        public FontFace Face;
        public bool FakeBold;
    }

    /// <summary>
    /// Range of items with End exclusive; Start equal to End is an empty line.
    /// </summary>
    private readonly record struct Span(int Start, int End);

    public IReadOnlyList<TextGlyph> Glyphs => _glyphs;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all the lines, shown or not.</summary>
    public float Height { get; private set; }

    /// <summary>The share of the set sizes the text was drawn at (below 1 when shrunk to fit).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Some lines did not fit and were left out.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Lays out <paramref name="text"/> (visible text) with the styles of <paramref name="runs"/>.</summary>
    public void Build(string text, IReadOnlyList<TextRun> runs, in TextSettings settings)
    {
        BuildItems(text, runs, settings);
        float scale = 1f;
        if (settings.Overflow == TextOverflow.Shrink && !Fits(settings, 1f))
        {
            // Bisection needs low to fit and high not to. If even the smallest allowed scale does
            // not fit, the search is skipped and that scale is used, leaving the text larger than
            // its box.
            float low = Math.Clamp(settings.MinShrinkScale, 0.05f, 1f), high = 1f;
            if (Fits(settings, low))
            {
                // Ten halvings narrow a range of 0.5 to about 0.0005. Taking low afterwards gives
                // a scale that was itself tested and fits, which high never is.
                for (int i = 0; i < 10; i++)
                {
                    float mid = (low + high) * 0.5f;
                    if (Fits(settings, mid))
                        low = mid;
                    else
                        high = mid;
                }
            }
            scale = low;
        }
        Scale = scale;
        // The last trial may have been a scale that failed, so the spans in _breaks can belong to
        // another scale than the one placed.
        BreakLines(settings, scale);
        Place(settings, scale);
    }

    /// <summary>Where the caret goes before visible character <paramref name="charIndex"/>: x and baseline, and the line height.</summary>
    public Vector3 CaretPosition(int charIndex, in TextSettings settings)
    {
        // Glyphs are in text order, so the first one at or after the index is the place.
        // Characters without a glyph, such as '\n', resolve to the next glyph.
        foreach (TextGlyph g in _glyphs)
        {
            if (g.CharIndex >= charIndex)
                return new Vector3(g.Pen.X, g.Pen.Y, LineHeightAt(g.Pen.Y, settings));
        }
        if (_glyphs.Count > 0)
        {
            // An index past the last glyph puts the caret at that glyph's right edge.
            TextGlyph last = _glyphs[^1];
            return new Vector3(last.Pen.X + last.Advance, last.Pen.Y, LineHeightAt(last.Pen.Y, settings));
        }
        // No text: where the first line would start.
        float size = settings.Size;
        float height = size * settings.Font.Primary.LineHeight * settings.LineSpacing;
        Rect r = settings.Rect;
        float x = Horizontal(settings.Alignment) switch { 0 => r.X, 1 => r.Center.X, _ => r.XMax };
        // Finds the top of a single line of the label's own size, as Place would: with height 20
        // in a box from 0 to 100, middle alignment gives 50 + 10 = 60.
        float top = Vertical(settings.Alignment) switch { 0 => r.YMax, 1 => r.Center.Y + height * 0.5f, _ => r.Y + height };
        return new Vector3(x, top - size * settings.Font.Primary.Ascent, height);
    }

    private float LineHeightAt(float baseline, in TextSettings settings)
    {
        foreach (TextLine line in _lines)
        {
            // Exact comparison of floats works here because Place stores the same baseline value
            // in the line and in its glyphs. Computing either one separately would break the
            // match.
            if (line.Baseline == baseline)
                return line.Height;
        }
        return settings.Size * settings.Font.Primary.LineHeight;
    }

    private void BuildItems(string text, IReadOnlyList<TextRun> runs, in TextSettings settings)
    {
        _items.Clear();
        int run = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            int index = i;
            // A valid surrogate pair becomes one item under the index of its first unit; a lone
            // surrogate goes through as its own value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            // The run index only moves forward, so runs must be sorted by Start and must not
            // overlap. A run with Start 2 and Length 3 styles indices 2 to 4 and is left behind at
            // 5; characters in a gap get the label's own style.
            while (run < runs.Count && runs[run].Start + runs[run].Length <= index)
                run++;
            TextRun? style = run < runs.Count && runs[run].Start <= index ? runs[run] : null;
            bool bold = settings.Bold || (style?.Bold ?? false);
            Color color = settings.Color;
            // Alphas multiply, so fading the label fades tagged text too: a tag at 0.5 in a label
            // at 0.5 draws at 0.25.
            if (style?.Color is { } tagColor)
                color = tagColor.WithAlpha(tagColor.A * settings.Color.A);
            float size = style?.Size ?? settings.Size;
            FontFace face = settings.Font.Resolve(codepoint, bold, out bool fakeBold);
            FontFace primary = settings.Font.Primary;
            // Sizes are measured against the primary face's line height, so another face is
            // rescaled to the same em size. With 1.2 for the primary and 1.5 for the other face,
            // the factor is 1.5 / 1.2 = 1.25.
            float faceScale = face == primary || primary.HeightPerEm <= 0f ? 1f : face.HeightPerEm / primary.HeightPerEm;
            // Line ends stay in the list because BreakLines looks for them, but take no width. A
            // tab is four spaces wide wherever it stands, not a jump to a tab stop.
            float advance = codepoint is '\n' or '\r' ? 0f : codepoint == '\t' ? face.Advance(' ') * 4f : face.Advance(codepoint);
            _items.Add(new Item
            {
                Codepoint = codepoint,
                CharIndex = index,
                Size = size,
                AdvancePerSize = advance * faceScale,
                FaceScale = faceScale,
                Color = color,
                Face = face,
                FakeBold = fakeBold,
            });
        }
    }

    /// <summary>
    /// Breaks the lines at this scale and compares them with the rectangle. Height counts as well
    /// as width because a smaller scale also changes how many lines there are.
    /// </summary>
    private bool Fits(in TextSettings settings, float scale)
    {
        BreakLines(settings, scale);
        Rect r = settings.Rect;
        float widest = 0f, height = 0f;
        foreach (Span span in _breaks)
        {
            widest = MathF.Max(widest, LineWidth(span, scale));
            height += LineHeight(span, settings, scale);
        }
        return widest <= r.Width + 0.01f && height <= r.Height + 0.01f;
    }

    /// <summary>
    /// Fills _breaks in one pass, remembering the last place a break is allowed. With "ab cd", 10
    /// per character and a width of 40, 'd' would reach 50, so the line ends after the space as [0,
    /// 3), 'c' is carried over at x = 10, and the last span is [3, 5).
    /// </summary>
    private void BreakLines(in TextSettings settings, float scale)
    {
        _breaks.Clear();
        float maxWidth = settings.WordWrap ? settings.Rect.Width : float.PositiveInfinity;
        int lineStart = 0;
        int lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            if (item.Codepoint == '\n')
            {
                // The '\n' belongs to neither line, so "a\nb" gives [0, 1) and [2, 3).
                _breaks.Add(new Span(lineStart, i));
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            float advance = item.AdvancePerSize * item.Size * scale;
            // The test on lineStart keeps at least one character on a line even when it alone is
            // wider than the box. Spaces never trigger a break; they may hang past the edge, as
            // LineWidth leaves them out at a line's end.
            if (x + advance > maxWidth + 0.01f && i > lineStart && !IsSpace(item.Codepoint))
            {
                // With no allowed break on this line, the word is cut right before the current
                // character.
                int end = lastBreak >= lineStart ? lastBreak + 1 : i;
                _breaks.Add(new Span(lineStart, end));
                lineStart = end;
                // Spaces at the start of a wrapped line are the break itself.
                while (lineStart < i && IsSpace(_items[lineStart].Codepoint))
                    lineStart++;
                lastBreak = -1;
                x = 0f;
                // Characters between the break and the current one move to the new line, so their
                // width is summed again from its start.
                for (int k = lineStart; k < i; k++)
                {
                    x += _items[k].AdvancePerSize * _items[k].Size * scale;
                    if (IsBreakAfter(_items[k].Codepoint) && MayStartLine(k + 1))
                        lastBreak = k;
                }
            }
            x += advance;
            if (IsBreakAfter(item.Codepoint) && MayStartLine(i + 1))
                lastBreak = i;
        }
        // Added even when empty, so _breaks is never empty: an empty text has one line, and a
        // final '\n' opens a blank one.
        _breaks.Add(new Span(lineStart, _items.Count));
    }

    private void Place(in TextSettings settings, float scale)
    {
        _glyphs.Clear();
        _lines.Clear();
        Truncated = false;
        Rect r = settings.Rect;
        FontFace primary = settings.Font.Primary;

        float total = 0f, widest = 0f;
        int shown = _breaks.Count;
        bool limit = settings.Overflow is TextOverflow.Truncate or TextOverflow.Ellipsis;
        for (int i = 0; i < _breaks.Count; i++)
        {
            float h = LineHeight(_breaks[i], settings, scale);
            // The last test lets only the first line that does not fit set the cut. With lines of
            // 20 in a box of 50, the third would reach 60, so two are shown, while Height still
            // becomes 60.
            if (limit && i > 0 && total + h > r.Height + 0.01f && shown == _breaks.Count)
            {
                shown = i;
                Truncated = true;
            }
            total += h;
            widest = MathF.Max(widest, LineWidth(_breaks[i], scale));
        }
        Width = widest;
        Height = total;

        // Only the shown lines are aligned, so a truncated block is centred or bottom-aligned by
        // what is visible.
        float shownHeight = 0f;
        for (int i = 0; i < shown; i++)
            shownHeight += LineHeight(_breaks[i], settings, scale);
        float top = Vertical(settings.Alignment) switch
        {
            0 => r.YMax,
            1 => r.Center.Y + shownHeight * 0.5f,
            _ => r.Y + shownHeight,
        };

        for (int l = 0; l < shown; l++)
        {
            Span span = _breaks[l];
            float lineSize = MaxSize(span, settings) * scale;
            float height = LineHeight(span, settings, scale);
            // Line spacing is left out here and only enters the line's height, so extra spacing
            // falls below the text.
            float baseline = top - lineSize * primary.Ascent;
            int end = span.End;
            bool ellipsis = settings.Overflow == TextOverflow.Ellipsis &&
                            ((Truncated && l == shown - 1) || (!settings.WordWrap && LineWidth(span, scale) > r.Width + 0.01f));
            float ellipsisWidth = 0f;
            Item last = end > span.Start ? _items[end - 1] : default;
            FontFace? ellipsisFace = null;
            if (ellipsis)
            {
                Item reference = end > span.Start ? last : new Item { Size = settings.Size, Color = settings.Color };
                ellipsisFace = settings.Font.Resolve(Ellipsis, settings.Bold, out _);
                ellipsisWidth = ellipsisFace.Advance(Ellipsis) * reference.Size * scale;
                // Drops characters until the rest and the ellipsis fit together: at 10 for each, a
                // box of 100 keeps nine characters.
                while (end > span.Start && LineWidth(new Span(span.Start, end), scale) + ellipsisWidth > r.Width + 0.01f)
                    end--;
                // LineWidth ignores spaces at the end but the pen below would still move over
                // them, setting the ellipsis further right than the measured width.
                while (end > span.Start && IsSpace(_items[end - 1].Codepoint))
                    end--;
            }
            float width = LineWidth(new Span(span.Start, end), scale) + ellipsisWidth;
            float x = Horizontal(settings.Alignment) switch
            {
                0 => r.X,
                1 => r.X + (r.Width - width) * 0.5f,
                _ => r.XMax - width,
            };
            int first = _glyphs.Count;
            float pen = x;
            for (int i = span.Start; i < end; i++)
            {
                Item item = _items[i];
                float size = item.Size * scale;
                float advance = item.AdvancePerSize * size;
                // Applied after the advance is computed, since AdvancePerSize already contains it
                // and would otherwise be scaled twice.
                size *= item.FaceScale;
                if (item.Codepoint is not ('\n' or '\r'))
                    _glyphs.Add(new TextGlyph(item.Codepoint, item.Face, new Vector2(pen, baseline), size, advance, item.Color, item.FakeBold, item.CharIndex));
                pen += advance;
            }
            if (ellipsis && ellipsisFace is not null)
            {
                Item reference = end > span.Start ? _items[end - 1] : new Item { Size = settings.Size, Color = settings.Color, CharIndex = 0 };
                // Numbered one past the last kept character, so a caret asked for there lands in
                // front of the ellipsis.
                _glyphs.Add(new TextGlyph(Ellipsis, ellipsisFace, new Vector2(pen, baseline), reference.Size * scale, ellipsisWidth,
                    reference.Color, false, reference.CharIndex + 1));
            }
            // Counts glyphs, not items: '\r' has none and the ellipsis adds one.
            _lines.Add(new TextLine(first, _glyphs.Count - first, x, width, baseline, height));
            top -= height;
        }
    }

    /// <summary>
    /// Largest set size among the items, without FaceScale, so a substitute face does not make its
    /// line taller. An empty line takes the label's size and so keeps its height.
    /// </summary>
    private float MaxSize(Span span, in TextSettings settings)
    {
        float size = 0f;
        for (int i = span.Start; i < span.End; i++)
            size = MathF.Max(size, _items[i].Size);
        return size > 0f ? size : settings.Size;
    }

    private float LineHeight(Span span, in TextSettings settings, float scale) =>
        MaxSize(span, settings) * scale * settings.Font.Primary.LineHeight * settings.LineSpacing;

    // Width without the spaces at the end, which do not count for alignment.
    private float LineWidth(Span span, float scale)
    {
        int end = span.End;
        while (end > span.Start && IsSpace(_items[end - 1].Codepoint))
            end--;
        float width = 0f;
        for (int i = span.Start; i < end; i++)
            width += _items[i].AdvancePerSize * _items[i].Size * scale;
        return width;
    }

    private static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000;

    // Breaking is allowed after a space, and after any CJK ideograph or kana (those scripts do not use spaces), but
    // not after an opening bracket or quote, which belongs to the text after it.
    private static bool IsBreakAfter(int c) =>
        (IsSpace(c) || c is >= 0x2E80 and <= 0x9FFF || c is >= 0xF900 and <= 0xFAFF || c is >= 0xFF00 and <= 0xFFEF || c == '-')
        && !IsOpening(c);

    /// <summary>
    /// The full-width brackets lie inside the ranges IsBreakAfter accepts ('（' is U+FF08), so
    /// without this list a line could end on one.
    /// </summary>
    private static bool IsOpening(int c) => c is '（' or '「' or '『' or '【' or '〔' or '〈' or '《' or '“' or '‘' or '［' or '｛';

    // Closing punctuation stays with the text before it: a line never starts with "。", "，" or "）".
    private bool MayStartLine(int next) => next >= _items.Count || !IsClosing(_items[next].Codepoint);

    private static bool IsClosing(int c) =>
        c is '。' or '，' or '、' or '．' or '：' or '；' or '！' or '？' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》' or '”' or '’'
            or '…' or '・' or '］' or '｝' or '.' or ',' or '!' or '?' or ':' or ';' or ')';

    /// <summary>
    /// Column 0 to 2 for left, centre and right. This and Vertical depend on the enum's order,
    /// three per row: MiddleRight is 5, giving column 2 and row 1.
    /// </summary>
    internal static int Horizontal(TextAnchor a) => (int)a % 3;

    internal static int Vertical(TextAnchor a) => (int)a / 3;
}
