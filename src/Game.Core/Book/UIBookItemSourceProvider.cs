using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;

namespace Ondravel.Game.Core.Book;

/// <summary>What a book panel lists: a fresh, ordered list of entries on every call.</summary>
public abstract class UIBookItemSourceProvider : Component
{
    public abstract List<UIBookItemSource> GetSources();

    /// <summary>The picture at a table's path, or the shared clear placeholder when the path names none.</summary>
    public static ISpriteSource? LoadPicture(string? path)
    {
        Sprite? sprite = string.IsNullOrEmpty(path) ? null : Assets.Load<Sprite>(path);
        return sprite ?? (ISpriteSource?)Z_Database.Sprite_Trans;
    }
}
