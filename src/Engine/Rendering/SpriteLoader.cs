using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;

namespace Ondravel.Engine.Rendering;

/// <summary>Makes a sprite of a whole PNG file under the assets folder, at 100 pixels per unit, pivot in the centre.</summary>
public sealed class SpriteLoader : IResourceLoader<Sprite>
{
    public static readonly SpriteLoader Instance = new();

    private static readonly string[] s_extensions = [".png"];

    public IReadOnlyList<string> Extensions => s_extensions;

    public Sprite? Load(string filePath, string resourcePath)
    {
        if (!PngHeader.TryReadSize(filePath, out int width, out int height))
        {
            Log.Warning("Sprite \"" + resourcePath + "\" is not a PNG image: " + filePath);
            return null;
        }
        string name = Path.GetFileNameWithoutExtension(filePath);
        return new Sprite(new Texture(name, width, height, filePath), name: name) { ResourcePath = resourcePath };
    }
}
