/*
 * Exercises the packer that finds room for pictures on a page of fixed size, and its two static
 * pixel helpers. TryPlace answers false when a picture does not fit, and otherwise gives the
 * corner of the picture itself, inside its gutter. A packer remembers what it has placed, so the
 * order of calls within a test decides the results. CopyWithGutter and VisibleBounds work on plain
 * arrays of four bytes a pixel and need no packer.
 */
using Ondravel.Engine.Rendering;

namespace Ondravel.Engine.Tests.Rendering;

public sealed class TextureAtlasPackerTests
{
    /// <summary>
    /// Holds the picture's own rectangle; the checks add the gutter around it.
    /// </summary>
    private readonly record struct Placed(int X, int Y, int Width, int Height);

    // page size, gutter, pictures (width x height) in arrival order
    public static TheoryData<int, int, int[][]> Loads => new()
    {
        { 256, 1, [[48, 48], [42, 42], [36, 36], [48, 48], [16, 16], [56, 14], [40, 14], [60, 108], [12, 40]] },
        { 128, 2, [[30, 30], [30, 30], [30, 30], [30, 30], [30, 30], [28, 24], [10, 10], [64, 8]] },
        { 64, 0, [[64, 16], [32, 16], [32, 16], [16, 32], [16, 32], [16, 32], [16, 32]] },
    };

    /// <summary>
    /// The third load leaves no slack: its seven pictures cover 1024 + 2 * 512 + 4 * 512 = 4096
    /// pixels, the whole 64 x 64 page, so a packer that wastes any space fails on it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loads))]
    public void PlacedPicturesStayOnThePageAndKeepTheirGuttersApart(int size, int gutter, int[][] pictures)
    {
        var packer = new TextureAtlasPacker(size, size, gutter);
        var placed = new List<Placed>();
        foreach (int[] p in pictures)
        {
            Assert.True(packer.TryPlace(p[0], p[1], out int x, out int y), $"no room found for {p[0]}x{p[1]} after {placed.Count} pictures");
            var at = new Placed(x, y, p[0], p[1]);
            Assert.True(x - gutter >= 0 && y - gutter >= 0 && x + p[0] + gutter <= size && y + p[1] + gutter <= size,
                $"{at} with its gutter of {gutter} reaches off the {size}x{size} page");
            foreach (Placed other in placed)
            {
                // Gutters may touch but not overlap, and being apart along one axis is enough.
                // With a gutter of 1, a 48 pixel picture at x = 1 ends its gutter at 50, so a
                // neighbour to its right may start at 51.
                bool apart = x + p[0] + gutter <= other.X - gutter || other.X + other.Width + gutter <= x - gutter
                    || y + p[1] + gutter <= other.Y - gutter || other.Y + other.Height + gutter <= y - gutter;
                Assert.True(apart, $"{at} overlaps {other} or its gutter");
            }
            placed.Add(at);
        }
    }

    [Fact]
    public void AFullPageRefusesAndPicturesTooLargeAreRefused()
    {
        var packer = new TextureAtlasPacker(64, 64, 1);
        // With a gutter on both sides the width is 63 + 2 = 65, one more than the page.
        Assert.False(packer.TryPlace(63, 10, out _, out _), "a picture wider than the page with its gutter was placed");
        Assert.False(packer.TryPlace(0, 10, out _, out _), "an empty picture was placed");
        int count = 0;
        // Each picture takes 32 x 32 with its gutter, so two rows of two fill the page exactly.
        // The loop ends only when the packer refuses.
        while (packer.TryPlace(30, 30, out _, out _))
            count++;
        Assert.True(count == 4, $"a 64x64 page with gutters of 1 should hold four 30x30 pictures, held {count}");
        Assert.False(packer.TryPlace(1, 1, out _, out _), "a full page still placed a picture");
    }

    [Fact]
    public void AShortPictureOpensItsOwnShelfRatherThanWastingATallOne()
    {
        // Without a gutter, positions are plain sums of widths, which is why the third picture is
        // expected at x = 40.
        var packer = new TextureAtlasPacker(256, 256, 0);
        Assert.True(packer.TryPlace(40, 100, out _, out int tallTop));
        Assert.True(packer.TryPlace(40, 10, out int shortX, out int shortTop));
        Assert.True(shortTop != tallTop, "a 10 px tall picture went on a 100 px shelf");
        Assert.True(packer.TryPlace(40, 90, out int nextX, out int nextTop));
        Assert.True(nextTop == tallTop && nextX == 40, "a 90 px picture did not join the 100 px shelf beside the first");
        Assert.True(shortX == 0, "the new shelf does not start at the left edge");
    }

    [Fact]
    public void TheGutterRepeatsTheEdgePixels()
    {
        // 2 x 2 picture, one byte pattern per pixel: a b / c d
        byte[] picture = [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4];
        // The gutter adds a pixel on each side, so 2 x 2 becomes 4 x 4 pixels of four bytes.
        var into = new byte[4 * 4 * 4];
        TextureAtlasPacker.CopyWithGutter(picture, 2, 2, 1, into);
        // One number per pixel, row by row. All four bytes of a source pixel are equal, so
        // checking the first and last byte of the copy is enough to recognise it.
        int[] expected = [1, 1, 2, 2, 1, 1, 2, 2, 3, 3, 4, 4, 3, 3, 4, 4];
        for (int i = 0; i < expected.Length; i++)
            Assert.True(into[i * 4] == expected[i] && into[i * 4 + 3] == expected[i],
                $"pixel {i % 4},{i / 4} of the guttered copy is {into[i * 4]}, should repeat the nearest edge pixel {expected[i]}");
    }

    // picture size, the pixels with alpha (x, y), the visible part expected (x, y, width, height)
    public static TheoryData<int, int, int[][], float[]> Alphas => new()
    {
        { 8, 8, [[3, 4]], [2, 3, 3, 3] },
        { 8, 8, [[0, 0], [7, 7]], [0, 0, 8, 8] },
        { 10, 6, [[2, 1], [6, 2], [4, 4]], [1, 0, 7, 6] },
        { 6, 6, [], [0, 0, 0, 0] },
    };

    /// <summary>
    /// The expected box encloses the lit pixels, widened by one pixel on each side and cut at the
    /// picture's edge. Pixels (2, 1), (6, 2) and (4, 4) span x 2 to 6 and y 1 to 4, which becomes x
    /// 1 to 7 and y 0 to 5. With nothing lit it is all zeros.
    /// </summary>
    [Theory]
    [MemberData(nameof(Alphas))]
    public void TheVisiblePartHoldsEveryPixelWithAlphaAndAMarginForSmoothing(int width, int height, int[][] lit, float[] expected)
    {
        var rgba = new byte[width * height * 4];
        // Sets just the alpha byte, to the smallest value above zero, so the faintest pixel has to
        // count as visible.
        foreach (int[] p in lit)
            rgba[(p[1] * width + p[0]) * 4 + 3] = 1;
        SpriteRect visible = TextureAtlasPacker.VisibleBounds(rgba, width, height);
        Assert.True(visible == new SpriteRect(expected[0], expected[1], expected[2], expected[3]),
            $"visible part {visible} of a {width}x{height} picture lit at {string.Join(" ", lit.Select(p => p[0] + "," + p[1]))}");
    }
}
