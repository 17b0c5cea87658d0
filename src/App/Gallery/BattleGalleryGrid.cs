using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.Art;
using Ondravel.Game.Core.Foundation.GameSprites;

namespace Ondravel.App.Gallery;

/// <summary>
/// Lays one page of the battle gallery out from the top down: section headings and grids of labelled pictures, each
/// picture at its size in a run (the default camera shows 14 units of height, so one unit is 1280 / 14 canvas units),
/// animated by its controller or its frames, with a ring where its hit area ends.
/// </summary>
public sealed class BattleGalleryGrid
{
    /// <summary>Canvas units per world unit at the run's default camera (orthographic size 7).</summary>
    public const float UnitToCanvas = UIScreen.ReferenceHeight / 14f;

    public const float Margin = 20f;
    public const float LabelSize = 24f;
    public const float HeadingSize = 26f;

    private const float LabelLine = 30f;

    private static readonly Color s_labelText = Color.FromBytes(240, 236, 228);
    private static readonly Color s_headingText = Color.FromBytes(255, 208, 110);
    private static readonly Color s_backing = new(0.05f, 0.04f, 0.07f, 0.8f);
    private static readonly Color s_ringColor = new(1f, 1f, 1f, 0.9f);
    private static readonly Dictionary<int, UISprite> s_rings = new();
    private static UISprite s_rounded = UISprite.RoundedRectangle(8);

    private readonly RectTransform _page;
    private float _y;

    public BattleGalleryGrid(RectTransform page, float top)
    {
        _page = page;
        _y = top;
        s_rounded = UISprite.RoundedRectangle(8);
    }

    /// <summary>Where the next row starts, from the top of the page.</summary>
    public float Y => _y;

    /// <summary>A section heading on a dark strip across the page.</summary>
    public void Heading(string text)
    {
        _y += 8f;
        RectTransform strip = Place(_page, "Heading " + text, new Vector2(Margin, _y), new Vector2(UIScreen.ReferenceWidth - 2 * Margin, 38f));
        Backed(strip);
        Label label = MakeLabel(strip, text, HeadingSize, s_headingText, TextAnchor.MiddleLeft);
        label.Bold = true;
        label.RectTransform.Stretch(12f, 0f, 12f, 0f);
        _y += 46f;
    }

    /// <summary>A grid of <paramref name="columns"/> cells a row, each <paramref name="cellHeight"/> high.</summary>
    public void Cells(IReadOnlyList<BattleGalleryItem> items, int columns, float cellHeight)
    {
        float cellWidth = (UIScreen.ReferenceWidth - 2 * Margin) / columns;
        for (int i = 0; i < items.Count; i++)
        {
            var at = new Vector2(Margin + i % columns * cellWidth, _y + i / columns * cellHeight);
            Cell(items[i], at, new Vector2(cellWidth, cellHeight), i);
        }
        _y += (items.Count + columns - 1) / columns * cellHeight;
    }

    /// <summary>Tiles a ground picture over the whole page at its run size, under everything else.</summary>
    public static void Ground(RectTransform page, string path, float scale)
    {
        Sprite ground = Sprites.Load(path);
        float side = ground.Width * scale / Sprite.DefaultPixelsPerUnit * UnitToCanvas;
        for (float y = 0f; y < UIScreen.ReferenceHeight; y += side)
        {
            for (float x = 0f; x < UIScreen.ReferenceWidth; x += side)
            {
                RectTransform tile = Place(page, "Ground", new Vector2(x, y), new Vector2(side, side));
                Image image = tile.Entity.AddComponent<Image>();
                image.Sprite = ground;
                image.RaycastTarget = false;
            }
        }
    }

    /// <summary>A text on a dark plate the size of the text, centred on <paramref name="centre"/> (from the page's top left).</summary>
    public static Label Caption(RectTransform parent, string text, Vector2 centre, float maxWidth, float size = LabelSize)
    {
        RectTransform plate = parent.CreateChild("Caption " + text);
        Backed(plate);
        Label label = MakeLabel(plate, text, size, s_labelText, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(8f, 0f, 8f, 0f);
        float width = Math.Min(label.PreferredWidth + 18f, maxWidth);
        // The text has the plate's width less the insets; only a text wider than that takes a second line.
        bool wraps = label.PreferredWidth > maxWidth - 16f;
        label.WordWrap = wraps;
        float height = wraps ? 2 * LabelLine + 4f : LabelLine + 4f;
        plate.SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(centre.X, -centre.Y),
            new Vector2(width, height));
        return label;
    }

    private void Cell(BattleGalleryItem item, Vector2 topLeft, Vector2 size, int index)
    {
        RectTransform cell = Place(_page, item.Entry.Key, topLeft, size);
        float labelHeight = 2 * LabelLine + 8f;
        var pictureCentre = new Vector2(size.X * 0.5f, (size.Y - labelHeight) * 0.5f + 4f);
        Picture(cell, item, pictureCentre, index);
        Caption(cell, item.Label, new Vector2(size.X * 0.5f, size.Y - labelHeight * 0.5f), size.X - 6f);
    }

    private static void Picture(RectTransform cell, BattleGalleryItem item, Vector2 centre, int index)
    {
        BattleAssetEntry entry = item.Entry;
        IReadOnlyList<string> frames = item.FramesInstead ?? entry.Frames;
        string? first = item.FramesInstead is { Count: > 0 } instead ? instead[0] : entry.FirstPicture;
        if (first is null)
            return;
        Sprite sprite = Sprites.Load(first);
        float scale = (item.ScaleInstead ?? entry.Scale ?? 1f) * item.Display;
        float toCanvas = scale / Sprite.DefaultPixelsPerUnit * UnitToCanvas;
        RectTransform rect = cell.CreateChild("Picture");
        rect.SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(centre.X, -centre.Y),
            new Vector2(sprite.Width * toCanvas, sprite.Height * toCanvas));
        Image image = rect.Entity.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;

        if (item.FramesInstead is null && entry.Controller is { } controllerPath)
        {
            rect.Entity.AddComponent<GalleryAnimationEvents>();
            var animated = rect.Entity.AddComponent<ImageSpriteAnimator>();
            animated.controller = Assets.Require<AnimatorController>(controllerPath);
            GalleryAnimatorLoop loop = rect.Entity.AddComponent<GalleryAnimatorLoop>();
            loop.CyclesDeaths = item.CyclesDeaths;
            loop.Trigger = item.Trigger;
            loop.Offset = index * 0.37f % 2f;
        }
        else if (frames.Count > 1)
        {
            GalleryFrames player = rect.Entity.AddComponent<GalleryFrames>();
            player.Frames = frames.Select(Sprites.Load).ToArray();
            player.FramesPerSecond = entry.Fps ?? 12f;
        }

        if (entry.HitRadiusPx is float hitPx && item.FramesInstead is null)
            Ring(cell, centre, hitPx * toCanvas);
    }

    private static void Ring(RectTransform cell, Vector2 centre, float radius)
    {
        int diameter = Math.Max(8, (int)MathF.Round(radius * 2f));
        if (!s_rings.TryGetValue(diameter, out UISprite? ring))
        {
            ring = MakeRing(diameter);
            s_rings[diameter] = ring;
        }
        RectTransform rect = cell.CreateChild("Hit area");
        rect.SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(centre.X, -centre.Y),
            new Vector2(diameter, diameter));
        Image image = rect.Entity.AddComponent<Image>();
        image.Sprite = ring;
        image.Color = s_ringColor;
        image.RaycastTarget = false;
    }

    /// <summary>A white circle line 2 units wide with a dark line outside it, so it shows on light and dark pictures.</summary>
    private static UISprite MakeRing(int diameter)
    {
        byte[] rgba = new byte[diameter * diameter * 4];
        float r = diameter * 0.5f;
        for (int y = 0; y < diameter; y++)
        {
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float inside = r - MathF.Sqrt(dx * dx + dy * dy);
                int at = (y * diameter + x) * 4;
                byte shade = inside >= 1f ? (byte)255 : (byte)20;
                rgba[at] = rgba[at + 1] = rgba[at + 2] = shade;
                rgba[at + 3] = inside is >= 0f and < 3f ? (byte)255 : (byte)0;
            }
        }
        return UISprite.FromPixels("HitRing" + diameter, diameter, diameter, rgba);
    }

    private static RectTransform Place(RectTransform parent, string name, Vector2 topLeft, Vector2 size)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(topLeft.X, -topLeft.Y), size);
        return rect;
    }

    private static void Backed(RectTransform rect)
    {
        Image plate = rect.Entity.AddComponent<Image>();
        plate.Sprite = s_rounded;
        plate.Type = ImageType.Sliced;
        plate.Color = s_backing;
        plate.RaycastTarget = false;
    }

    private static Label MakeLabel(RectTransform parent, string text, float size, Color color, TextAnchor alignment)
    {
        RectTransform rect = parent.CreateChild("Text");
        var label = rect.Entity.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }
}
