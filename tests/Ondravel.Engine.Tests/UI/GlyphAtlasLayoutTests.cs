using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

/// <summary>Every glyph of an atlas gets a place of its own inside the image, its padding clear of every other glyph.</summary>
public sealed class GlyphAtlasLayoutTests
{
    private static (int, int)[] Many(int count, int width, int height) => Enumerable.Repeat((width, height), count).ToArray();

    // Columns: case name, glyph sizes, padding, the atlas size expected.
    public static TheoryData<string, (int, int)[], int, (int, int)> Cases => new()
    {
        // Printable ASCII and a label's worth of Chinese at 35 px: raylib's own guess left the last glyph unplaced.
        { "ASCII and Chinese at 35 px", [.. Many(95, 18, 26), .. Many(22, 31, 32)], 4, (512, 256) },
        { "Hangul at 52 px", [.. Many(95, 27, 38), .. Many(120, 46, 47)], 4, (1024, 1024) },
        { "a glyph wider than the smallest atlas", [(300, 40), (10, 10)], 4, (512, 64) },
        { "blank glyphs", [(0, 0), (12, 30), (0, 0)], 4, (64, 64) },
        { "no glyph", [], 4, (64, 64) },
        { "no padding", Many(16, 16, 16), 0, (64, 64) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryGlyphHasItsOwnPlaceInsideTheAtlas(string name, (int, int)[] glyphs, int padding, (int, int) size)
    {
        GlyphAtlasLayout layout = GlyphAtlasLayout.Pack(glyphs, padding);

        Assert.True((layout.Width, layout.Height) == size, $"{name}: {layout.Width}x{layout.Height}");
        Assert.Equal(glyphs.Length, layout.Positions.Count);
        var cells = new List<(int Left, int Top, int Right, int Bottom)>();
        for (int i = 0; i < glyphs.Length; i++)
        {
            (int w, int h) = glyphs[i];
            (int x, int y) = layout.Positions[i];
            var cell = (Left: x - padding, Top: y - padding, Right: x + w + padding, Bottom: y + h + padding);
            Assert.True(cell.Left >= 0 && cell.Top >= 0 && cell.Right <= layout.Width && cell.Bottom <= layout.Height,
                $"{name}: glyph {i} at {x},{y} leaves the {layout.Width}x{layout.Height} atlas");
            int overlapping = cells.FindIndex(c => c.Left < cell.Right && cell.Left < c.Right && c.Top < cell.Bottom && cell.Top < c.Bottom);
            Assert.True(overlapping < 0, $"{name}: glyph {i} lies over glyph {overlapping}");
            cells.Add(cell);
        }
    }
}
