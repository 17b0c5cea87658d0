using Ondravel.Engine.Resources;

namespace Ondravel.Engine.Rendering;

/// <summary>
/// Sprites by resource path for drawing: the picture when it exists, else a generated placeholder, never null.
/// Use <see cref="Assets.Load{T}"/> with <see cref="Sprite"/> instead where "missing" must be told apart.
/// </summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> s_placeholders = new(StringComparer.Ordinal);

    public static Sprite Load(string? path)
    {
        Sprite? sprite = Assets.Require<Sprite>(path);
        if (sprite is not null)
            return sprite;
        string key = path ?? "";
        if (!s_placeholders.TryGetValue(key, out Sprite? placeholder))
        {
            placeholder = Sprite.CreatePlaceholder(key);
            s_placeholders[key] = placeholder;
        }
        return placeholder;
    }
}
