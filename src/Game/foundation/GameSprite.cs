using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;

/// <summary>Interface pictures named by the tables and scripts, loaded by resource path.</summary>
public static class GameSprite
{
    /// <summary>
    /// The picture at <paramref name="resourcePath"/>, or the engine's placeholder (named after the path's last part)
    /// while the picture does not exist yet; none for an empty path.
    /// </summary>
    public static ISpriteSource? Load(string? resourcePath) =>
        string.IsNullOrEmpty(resourcePath) ? null : Sprites.Load(resourcePath);
}
