using System.Numerics;

namespace Ondravel.Engine.Rendering;

/// <summary>
/// How a renderer colours its pixels. Three are built in: <see cref="SpriteDefault"/> (texture times colour, then
/// moved toward the overlay colour "_ScriptColor" by that colour's alpha, which gives hit flashes and freeze
/// tints), <see cref="FlatColor"/> (the sprite's shape filled with its colour: a silhouette) and
/// <see cref="VertexColor"/> (meshes: vertex colours times the material colour).
/// Property names map to ids once (<see cref="PropertyToId"/>); global values are shared by every material.
/// </summary>
public sealed class Shader
{
    public const string ColorProperty = "_Color";
    public const string OverlayColorProperty = "_ScriptColor";

    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, Vector4> s_globalVectors = new();
    private static readonly Dictionary<int, float> s_globalFloats = new();

    public static readonly Shader SpriteDefault = new("Sprites/Default");
    public static readonly Shader FlatColor = new("Sprites/FlatColor");
    public static readonly Shader VertexColor = new("Unlit/VertexColor");

    /// <summary>
    /// For a camera's image: multiplies it by the light image in <see cref="LightTextureProperty"/> (stretched over
    /// it), so what the lights do not reach takes the light camera's background; without a light image it copies.
    /// </summary>
    public static readonly Shader LightComposite = new("Hidden/2DLightComposite");

    public const string LightTextureProperty = "_LightRenderTexture";

    public static readonly int ColorId = PropertyToId(ColorProperty);
    public static readonly int OverlayColorId = PropertyToId(OverlayColorProperty);

    static Shader() => EngineState.Resetting += ResetGlobals;

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>A built-in shader by name, or null.</summary>
    public static Shader? Find(string? name)
    {
        if (name == SpriteDefault.Name)
            return SpriteDefault;
        if (name == FlatColor.Name)
            return FlatColor;
        if (name == VertexColor.Name)
            return VertexColor;
        if (name == LightComposite.Name)
            return LightComposite;
        return null;
    }

    /// <summary>The id of a property name; the same name gives the same id for the whole process.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!s_ids.TryGetValue(name, out int id))
        {
            id = s_ids.Count + 1;
            s_ids[name] = id;
        }
        return id;
    }

    public static void SetGlobalVector(string name, Vector4 value) => s_globalVectors[PropertyToId(name)] = value;

    public static void SetGlobalVector(int id, Vector4 value) => s_globalVectors[id] = value;

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToId(name));

    public static Vector4 GetGlobalVector(int id) => s_globalVectors.TryGetValue(id, out Vector4 v) ? v : Vector4.Zero;

    public static void SetGlobalFloat(string name, float value) => s_globalFloats[PropertyToId(name)] = value;

    public static float GetGlobalFloat(string name) => s_globalFloats.TryGetValue(PropertyToId(name), out float v) ? v : 0f;

    public override string ToString() => Name;

    private static void ResetGlobals()
    {
        s_globalVectors.Clear();
        s_globalFloats.Clear();
    }
}
