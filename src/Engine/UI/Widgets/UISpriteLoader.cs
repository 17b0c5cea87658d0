using Ondravel.Engine.Resources;

namespace Ondravel.Engine.UI;

/// <summary>Makes an interface picture of a whole PNG file under the assets folder (its size from the header).</summary>
internal sealed class UISpriteLoader : IResourceLoader<UISprite>
{
    public static readonly UISpriteLoader Instance = new();

    private static readonly string[] s_extensions = [".png"];

    public IReadOnlyList<string> Extensions => s_extensions;

    public UISprite? Load(string filePath, string resourcePath) => UISprite.FromFile(filePath, resourcePath);
}
