namespace Ondravel.Engine.Rendering;

/// <summary>
/// Places small pictures on one atlas page as they arrive, in shelves (rows as tall as their first picture), each
/// with a gutter of <see cref="Gutter"/> pixels on every side so a smoothed picture never samples its neighbour.
/// A picture goes on the first shelf that holds it without wasting more than a quarter of the shelf's height;
/// otherwise a new shelf opens under the last one. Nothing is ever taken off a page.
/// </summary>
public sealed class TextureAtlasPacker
{
    private readonly List<Shelf> _shelves = new();
    private int _nextShelfTop;

    public TextureAtlasPacker(int width, int height, int gutter)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "An atlas page needs a size above zero.");
        ArgumentOutOfRangeException.ThrowIfNegative(gutter);
        Width = width;
        Height = height;
        Gutter = gutter;
    }

    public int Width { get; }

    public int Height { get; }

    public int Gutter { get; }

    /// <summary>
    /// Finds room for a <paramref name="width"/> x <paramref name="height"/> picture; <paramref name="x"/> and
    /// <paramref name="y"/> are its own top-left corner, inside its gutter. False when the page has no room left.
    /// </summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0)
            return false;
        int w = width + 2 * Gutter, h = height + 2 * Gutter;
        if (w > Width || h > Height)
            return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            Shelf shelf = _shelves[i];
            if (h > shelf.Height || h < shelf.Height * 3 / 4 || shelf.Used + w > Width)
                continue;
            x = shelf.Used + Gutter;
            y = shelf.Top + Gutter;
            _shelves[i] = shelf with { Used = shelf.Used + w };
            return true;
        }
        if (_nextShelfTop + h > Height)
            return false;
        _shelves.Add(new Shelf(_nextShelfTop, h, w));
        x = Gutter;
        y = _nextShelfTop + Gutter;
        _nextShelfTop += h;
        return true;
    }

    /// <summary>
    /// Copies an RGBA picture into a buffer <see cref="Gutter"/> pixels wider on every side, the gutter repeating
    /// the picture's edge pixels: a smoothed edge then blends with itself, so opaque tiles laid side by side show no
    /// seam and transparent edges stay transparent.
    /// </summary>
    public static void CopyWithGutter(ReadOnlySpan<byte> rgba, int width, int height, int gutter, Span<byte> into)
    {
        int outWidth = width + 2 * gutter, outHeight = height + 2 * gutter;
        if (rgba.Length < width * height * 4)
            throw new ArgumentException("The picture holds fewer pixels than its size says.", nameof(rgba));
        if (into.Length < outWidth * outHeight * 4)
            throw new ArgumentException("The buffer cannot hold the picture and its gutter.", nameof(into));
        for (int oy = 0; oy < outHeight; oy++)
        {
            int sy = Math.Clamp(oy - gutter, 0, height - 1);
            ReadOnlySpan<byte> row = rgba.Slice(sy * width * 4, width * 4);
            Span<byte> outRow = into.Slice(oy * outWidth * 4, outWidth * 4);
            row.CopyTo(outRow.Slice(gutter * 4));
            for (int g = 0; g < gutter; g++)
            {
                row[..4].CopyTo(outRow.Slice(g * 4, 4));
                row[^4..].CopyTo(outRow.Slice((gutter + width + g) * 4, 4));
            }
        }
    }

    /// <summary>
    /// The part of an RGBA picture that can show when drawn smoothed: the box round its pixels with any alpha, grown
    /// by a pixel on each side (a smoothed sample reaches half a pixel beyond them) and kept inside the picture.
    /// Empty (zero size) when every pixel is fully transparent.
    /// </summary>
    public static SpriteRect VisibleBounds(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4)
            throw new ArgumentException("The picture holds fewer pixels than its size says.", nameof(rgba));
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                if (row[x * 4 + 3] == 0)
                    continue;
                if (x < minX)
                    minX = x;
                if (x > maxX)
                    maxX = x;
                if (y < minY)
                    minY = y;
                maxY = y;
            }
        }
        if (maxX < 0)
            return new SpriteRect(0f, 0f, 0f, 0f);
        minX = Math.Max(0, minX - 1);
        minY = Math.Max(0, minY - 1);
        maxX = Math.Min(width - 1, maxX + 1);
        maxY = Math.Min(height - 1, maxY + 1);
        return new SpriteRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    private readonly record struct Shelf(int Top, int Height, int Used);
}
