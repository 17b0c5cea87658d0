using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Services.Screens;

/// <summary>
/// The few widget builders the local services' own screens (the ad video, the store sheet) share. They draw over the
/// game without the game's look, which lives above this project.
/// </summary>
internal static class OverlayWidgets
{
    public static RectTransform Pinned(RectTransform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SetPlacement(anchor, anchor, anchor, offset, size);
        return rect;
    }

    /// <summary>A coloured area; without a sprite it takes the pointer, so what lies beneath is not touched.</summary>
    public static Image Area(RectTransform rect, Color color, UISprite? sprite)
    {
        Image image = rect.Entity.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = sprite is null;
        if (sprite is not null)
        {
            image.Sprite = sprite;
            image.Type = sprite.Border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
        }
        return image;
    }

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
