
namespace Ondravel.Engine.Rendering;

/// <summary>
/// A picture's pixels as the engine knows them without a window: a name, a size and where its image file is.
/// The desktop renderer uploads the file when the texture is first drawn and keeps its handle here.
/// A placeholder stands for a missing picture; the desktop draws it as a coloured panel with the name.
/// </summary>
public class Texture
{
    public Texture(string name, int width, int height, string? sourceFile = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SourceFile = sourceFile;
    }

    public string Name { get; }

    public int Width { get; private protected set; }

    public int Height { get; private protected set; }

    /// <summary>The image file (full path), or null for a generated texture.</summary>
    public string? SourceFile { get; }

    public bool IsPlaceholder { get; init; }

    /// <summary>The colour a placeholder is drawn in.</summary>
    public Color PlaceholderColor { get; init; } = Color.White;

    /// <summary>The desktop renderer's own object for this texture (null until first drawn, and headless).</summary>
    internal object? NativeHandle { get; set; }

    public override string ToString() => Name + " (" + Width + "x" + Height + (IsPlaceholder ? ", placeholder)" : ")");
}
