using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The sprite shader for the two looks plain tinting cannot give: a flat-colour silhouette, and the colour
/// overlay ("_ScriptColor", mixed in by its alpha) of hit flashes and freeze tints. Sprites without either are
/// drawn with raylib's own shader, so they batch.
/// </summary>
internal sealed class SpriteEffects : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 overlay;
        uniform float flatColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 c = texel * colDiffuse * fragColor;
            if (flatColor > 0.5) c = vec4(fragColor.rgb, texel.a * fragColor.a);
            c.rgb = mix(c.rgb, overlay.rgb, overlay.a);
            finalColor = c;
        }
        """;

    private readonly Shader _shader;
    private readonly int _overlay;
    private readonly int _flat;

    public SpriteEffects()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = Raylib.IsShaderValid(_shader);
        _overlay = Raylib.GetShaderLocation(_shader, "overlay");
        _flat = Raylib.GetShaderLocation(_shader, "flatColor");
    }

    public bool Valid { get; }

    public void Begin(System.Numerics.Vector4 overlay, bool flat)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _overlay, overlay, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _flat, flat ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (Valid)
            Raylib.UnloadShader(_shader);
    }
}
