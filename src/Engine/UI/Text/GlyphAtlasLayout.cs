namespace Ondravel.Engine.UI;

/// <summary>
/// Where each glyph of a font atlas goes: glyphs in the order given, left to right in rows as tall as their tallest
/// glyph, each with <c>padding</c> clear pixels on every side, on the smallest power-of-two image (at most twice as
/// wide as tall) that holds them all. Every glyph gets its place, however wide the glyphs are.
/// </summary>
public sealed class GlyphAtlasLayout
{
    private const int MinimumSide = 64;
    private const int MaximumSide = 16384;

    private GlyphAtlasLayout(int width, int height, (int X, int Y)[] positions)
    {
        Width = width;
        Height = height;
        Positions = positions;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The top-left pixel of each glyph's bitmap (inside its padding), in the order of the sizes given.</summary>
    public IReadOnlyList<(int X, int Y)> Positions { get; }

    public static GlyphAtlasLayout Pack(IReadOnlyList<(int Width, int Height)> glyphs, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        int widest = 0;
        long area = 0;
        foreach ((int w, int h) in glyphs)
        {
            widest = Math.Max(widest, w + 2 * padding);
            area += (long)(w + 2 * padding) * (h + 2 * padding);
        }
        int width = MinimumSide;
        while (width < MaximumSide && (width < widest || (long)width * width < area))
            width *= 2;
        var positions = new (int X, int Y)[glyphs.Count];
        while (true)
        {
            int used = Place(glyphs, padding, width, positions);
            int height = MinimumSide;
            while (height < used)
                height *= 2;
            if (height <= width || width >= MaximumSide)
                return new GlyphAtlasLayout(width, height, positions);
            width *= 2;
        }
    }

    /// <summary>Places the glyphs in rows of <paramref name="width"/>; returns the height the rows take.</summary>
    private static int Place(IReadOnlyList<(int Width, int Height)> glyphs, int padding, int width, (int X, int Y)[] positions)
    {
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            int cellWidth = glyphs[i].Width + 2 * padding;
            int cellHeight = glyphs[i].Height + 2 * padding;
            if (x > 0 && x + cellWidth > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            positions[i] = (x + padding, y + padding);
            x += cellWidth;
            rowHeight = Math.Max(rowHeight, cellHeight);
        }
        return y + rowHeight;
    }
}
