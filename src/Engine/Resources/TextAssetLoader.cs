/*
 * Reads a file whole into a TextAsset, leaving UTF-8 decoding until its text is first asked for.
 */
namespace Ondravel.Engine.Resources;

/// <summary>Reads text and binary assets.</summary>
internal sealed class TextAssetLoader : IResourceLoader<TextAsset>
{
    public static readonly TextAssetLoader Instance = new();

    /// <summary>
    /// Order matters: with both a.txt and a.json present, .txt is tried first.
    /// </summary>
    private static readonly string[] s_extensions = [".txt", ".json", ".csv", ".xml", ".bytes"];

    public IReadOnlyList<string> Extensions => s_extensions;

    /// <summary>
    /// Never returns null itself; a failed read throws, which the interface counts as null.
    /// </summary>
    public TextAsset? Load(string filePath, string resourcePath) =>
        new(Path.GetFileNameWithoutExtension(filePath), File.ReadAllBytes(filePath));
}
