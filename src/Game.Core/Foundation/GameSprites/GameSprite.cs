using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.GameSprites;

/// <summary>Interface pictures named by the tables and scripts, loaded by resource path.</summary>
public static class GameSprite
{
    private static readonly Dictionary<string, UISprite> s_tinted = new(StringComparer.Ordinal);

    static GameSprite() => EngineState.Resetting += s_tinted.Clear;

    /// <summary>
    /// The picture at <paramref name="resourcePath"/>; while it does not exist yet, the engine's placeholder (named
    /// after the path's last part) as a plain picture in the placeholder's own colour, so screens show where it goes.
    /// None for an empty path.
    /// </summary>
    public static ISpriteSource? Load(string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath))
            return null;
        Sprite sprite = Sprites.Load(resourcePath);
        if (!sprite.IsPlaceholder)
            return sprite;
        if (!s_tinted.TryGetValue(resourcePath, out UISprite? standIn))
        {
            Color color = sprite.Texture.PlaceholderColor;
            byte r = Color.ToByte(color.R), g = Color.ToByte(color.G), b = Color.ToByte(color.B);
            standIn = UISprite.FromPixels(sprite.Name, 2, 2, [r, g, b, 255, r, g, b, 255, r, g, b, 255, r, g, b, 255]);
            s_tinted[resourcePath] = standIn;
        }
        return standIn;
    }
}
