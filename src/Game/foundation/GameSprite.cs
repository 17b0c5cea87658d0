using Ondravel.Engine.UI;

/// <summary>Interface pictures named by the tables and scripts, loaded by resource path.</summary>
public static class GameSprite
{
    /// <summary>The picture at <paramref name="resourcePath"/>; none for an empty path or a missing picture (logged).</summary>
    public static ISpriteSource? Load(string? resourcePath) =>
        string.IsNullOrEmpty(resourcePath) ? null : UISprite.Load(resourcePath);
}
