using System.Numerics;
using Ondravel.Engine.Resources;

namespace Ondravel.Engine.Rendering;

/// <summary>
/// A picture to draw: a rectangle of a texture, a pivot (0..1 from the rectangle's lower-left, centre by default)
/// and a scale of pixels per world unit. Sprites are shared: what the game changes per drawing (colour, flip,
/// size) belongs on the renderer. A sprite is also a picture the interface's images can show
/// (<see cref="ISpriteSource"/>); they show the whole file it was loaded from.
/// </summary>
public sealed class Sprite : ISpriteSource
{
    static Sprite() => Assets.AddBuiltInLoader(SpriteLoader.Instance, "Sprite");

    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>Side in pixels of a generated placeholder.</summary>
    public const int PlaceholderSize = 64;

    public Sprite(Texture texture, SpriteRect? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit,
        string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect ?? new SpriteRect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : DefaultPixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public SpriteRect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The resource path the sprite was loaded by (null for one made in code or a placeholder).</summary>
    public string? ResourcePath { get; init; }

    /// <summary>Nine-slice border in pixels (left, bottom, right, top), for interface images.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Width of the rectangle in pixels.</summary>
    public int Width => (int)Rect.Width;

    /// <summary>Height of the rectangle in pixels.</summary>
    public int Height => (int)Rect.Height;

    ReadOnlyMemory<byte> ISpriteSource.Pixels => ReadOnlyMemory<byte>.Empty;

    /// <summary>True for a stand-in generated for a picture that could not be loaded.</summary>
    public bool IsPlaceholder => Texture.IsPlaceholder;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The box around the sprite in its own frame (the pivot at the origin).</summary>
    public Bounds Bounds
    {
        get
        {
            Vector2 size = Size;
            Vector2 center = (new Vector2(0.5f, 0.5f) - Pivot) * size;
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }

    /// <summary>Texture coordinates of the rectangle: (left, bottom, right, top), 0..1 with v up.</summary>
    public Vector4 UV => new(
        Rect.X / Texture.Width,
        1f - (Rect.Y + Rect.Height) / Texture.Height,
        (Rect.X + Rect.Width) / Texture.Width,
        1f - Rect.Y / Texture.Height);

    /// <summary>
    /// A stand-in for a missing picture: a square texture flagged as a placeholder, in a colour that follows from
    /// the name (so one missing picture always looks the same), named after the last part of the path.
    /// </summary>
    public static Sprite CreatePlaceholder(string path)
    {
        string name = Resources.ResourcePath.LastPart(path);
        var texture = new Texture(name, PlaceholderSize, PlaceholderSize)
        {
            IsPlaceholder = true,
            PlaceholderColor = PlaceholderColorOf(name),
        };
        return new Sprite(texture, name: name);
    }

    public override string ToString() => Name;

    private static Color PlaceholderColorOf(string name)
    {
        // FNV-1a: stable across runs, unlike string hash codes.
        uint hash = 2166136261;
        foreach (char c in name)
            hash = (hash ^ c) * 16777619;
        float hue = (hash % 360) / 60f;
        float x = 1f - MathF.Abs(hue % 2f - 1f);
        (float r, float g, float b) = (int)hue switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        // Softened so the name written on it stays readable.
        return new Color(0.35f + r * 0.5f, 0.35f + g * 0.5f, 0.35f + b * 0.5f);
    }
}
