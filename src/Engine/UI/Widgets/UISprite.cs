using System.Numerics;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;

namespace Ondravel.Engine.UI;

/// <summary>
/// A picture for interface images: a PNG under the assets folder (<see cref="Load"/>), or pixels made in code
/// (<see cref="FromPixels"/>, and the shapes <see cref="RoundedRectangle"/> and <see cref="Circle"/>). The size of a
/// PNG is read from its header, so layout knows it without a window.
/// </summary>
public sealed class UISprite : ISpriteSource
{
    private static readonly HashSet<string> s_warned = new();

    private readonly byte[]? _pixels;

    private UISprite(string name, int width, int height, Vector4 border, string? resourcePath, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Border = border;
        ResourcePath = resourcePath;
        _pixels = pixels;
    }

    static UISprite()
    {
        Assets.AddBuiltInLoader(UISpriteLoader.Instance);
        EngineState.Resetting += s_warned.Clear;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Vector4 Border { get; }

    public string? ResourcePath { get; }

    public ReadOnlyMemory<byte> Pixels => _pixels;

    /// <summary>
    /// The PNG at <paramref name="resourcePath"/> under the assets folder, or null (logged once) when there is none
    /// or it is not a PNG. Loaded once per path, through <see cref="Assets"/> like every other picture.
    /// </summary>
    public static UISprite? Load(string resourcePath, Vector4 border = default)
    {
        UISprite? sprite = Assets.Load<UISprite>(resourcePath);
        if (sprite is null)
        {
            if (s_warned.Add(resourcePath ?? ""))
                Log.Warning("No PNG sprite at \"" + resourcePath + "\"");
            return null;
        }
        return border == default || border == sprite.Border
            ? sprite
            : new UISprite(sprite.Name, sprite.Width, sprite.Height, border, sprite.ResourcePath, null);
    }

    /// <summary>A picture of a whole PNG file; its size is read from the header, so layout knows it without a window.</summary>
    internal static UISprite? FromFile(string filePath, string resourcePath) =>
        PngHeader.TryReadSize(filePath, out int width, out int height)
            ? new UISprite(resourcePath, width, height, default, resourcePath, null)
            : null;

    /// <summary>A picture from RGBA pixels (rows from the top).</summary>
    public static UISprite FromPixels(string name, int width, int height, byte[] rgba, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("A " + width + " x " + height + " picture needs " + (width * height * 4) + " bytes of RGBA.", nameof(rgba));
        return new UISprite(name, width, height, border, null, rgba);
    }

    /// <summary>A white rectangle with rounded corners, sliced at its corners so it stretches to any size.</summary>
    public static UISprite RoundedRectangle(int radius)
    {
        radius = Math.Max(1, radius);
        int size = radius * 2 + 2;
        byte[] rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the nearest corner centre, anti-aliased over one pixel.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                WriteWhite(rgba, (y * size + x) * 4, radius + 0.5f - d);
            }
        }
        return new UISprite("RoundedRectangle" + radius, size, size, new Vector4(radius), null, rgba);
    }

    /// <summary>A white disc <paramref name="diameter"/> pixels across.</summary>
    public static UISprite Circle(int diameter)
    {
        diameter = Math.Max(2, diameter);
        byte[] rgba = new byte[diameter * diameter * 4];
        float r = diameter * 0.5f;
        for (int y = 0; y < diameter; y++)
        {
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                WriteWhite(rgba, (y * diameter + x) * 4, r - MathF.Sqrt(dx * dx + dy * dy));
            }
        }
        return new UISprite("Circle" + diameter, diameter, diameter, default, null, rgba);
    }

    private static void WriteWhite(byte[] rgba, int at, float coverage)
    {
        rgba[at] = rgba[at + 1] = rgba[at + 2] = 255;
        rgba[at + 3] = Color.ToByte(Math.Clamp(coverage, 0f, 1f));
    }
}
