namespace Ondravel.Engine.Resources;

/// <summary>
/// Makes one kind of asset (sprite, sound clip, text) from a file under the assets folder. The renderer and
/// the audio register theirs with <see cref="Assets.RegisterLoader{T}"/>.
/// </summary>
public interface IResourceLoader<T> where T : class
{
    /// <summary>File extensions this kind is stored with, each with its dot (".png"), in the order they are tried.</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>
    /// Makes the asset from <paramref name="filePath"/>, an existing file under the assets folder whose resource
    /// path is <paramref name="resourcePath"/>; null when the file does not hold one. An exception counts as null.
    /// </summary>
    T? Load(string filePath, string resourcePath);
}
