using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// The plain pieces that screens built in code are put together from: a child placed at a point of its parent, a
/// coloured area and a label. The look (colours, sizes, sprites) is the caller's.
/// </summary>
public static class WidgetBuilder
{
    private static readonly Vector2 s_middle = new(0.5f, 0.5f);

    /// <summary>
    /// A child of <paramref name="size"/> anchored and pivoted at the point <paramref name="anchor"/> of its parent
    /// (0 to 1 on each axis), moved from there by <paramref name="offset"/>.
    /// </summary>
    public static RectTransform Pinned(RectTransform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SetPlacement(anchor, anchor, anchor, offset, size);
        return rect;
    }

    /// <summary>A child of <paramref name="size"/> whose centre sits at <paramref name="offset"/> from the parent's centre.</summary>
    public static RectTransform Centered(RectTransform parent, string name, Vector2 offset, Vector2 size) =>
        Pinned(parent, name, s_middle, offset, size);

    /// <summary>
    /// A coloured area, drawn with <paramref name="sprite"/> when there is one (sliced when the sprite has a border);
    /// it catches the pointer when <paramref name="raycast"/>, so what lies beneath is not touched.
    /// </summary>
    public static Image Area(RectTransform rect, Color color, UISprite? sprite, bool raycast)
    {
        Image image = rect.Entity.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        if (sprite is not null)
        {
            image.Sprite = sprite;
            image.Type = sprite.Border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
        }
        return image;
    }

    /// <summary>A label on <paramref name="rect"/>; it lets the pointer through.</summary>
    public static Label Text(RectTransform rect, float size, TextAnchor alignment, Color color)
    {
        Label label = rect.Entity.AddComponent<Label>();
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
