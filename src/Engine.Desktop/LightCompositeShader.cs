using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The built-in light composite: a camera's image multiplied by a light image stretched over it (a white one
/// when there is none), so what the lights do not reach takes the light camera's background colour.
/// </summary>
internal sealed class LightCompositeShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D lightTexture;
        uniform vec4 colDiffuse;
        uniform float hasLight;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 light = hasLight > 0.5 ? texture(lightTexture, fragTexCoord).rgb : vec3(1.0);
            finalColor = vec4(c.rgb * light, c.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _lightTexture;
    private readonly int _hasLight;

    public LightCompositeShader()
    {
        // Raylib's own vertex shader passes the texture coordinates and colours through.
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Valid = Raylib.IsShaderValid(_shader);
        _lightTexture = Raylib.GetShaderLocation(_shader, "lightTexture");
        _hasLight = Raylib.GetShaderLocation(_shader, "hasLight");
    }

    public bool Valid { get; }

    public void Begin(Texture2D? light)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _hasLight, light is null ? 0f : 1f, ShaderUniformDataType.Float);
        if (light is Texture2D texture)
            Raylib.SetShaderValueTexture(_shader, _lightTexture, texture);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (Valid)
            Raylib.UnloadShader(_shader);
    }
}
