
namespace Ondravel.Engine.Rendering;

/// <summary>
/// A named look: a shader and its property values. Renderers share materials; change one through a copy
/// (<c>new Material(other)</c>) or, for one renderer only, through a <see cref="MaterialPropertyBlock"/>.
/// </summary>
public sealed class Material : ShaderProperties
{
    private static Material? s_defaultSprite;

    public Material(Shader shader, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name ?? shader.Name;
        SetColor(Shader.ColorId, Color.White);
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, name and values, changed independently.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        CopyFrom(source);
    }

    /// <summary>The shared material sprite renderers start with.</summary>
    public static Material DefaultSprite => s_defaultSprite ??= new Material(Shader.SpriteDefault, "Sprites-Default");

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>The main colour ("_Color"), white unless set.</summary>
    public Color Color
    {
        get => TryGetColor(Shader.ColorId, out Color c) ? c : Color.White;
        set => SetColor(Shader.ColorId, value);
    }

    public override string ToString() => Name;
}
