using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The shader of the sprite layer, for every sprite: the texel times the vertex colour (the tint), or the vertex
/// colour in the texel's shape for a flat-colour silhouette, then moved toward the overlay colour ("_ScriptColor")
/// by its strength, for hit flashes and freeze tints. The overlay and the flat flag come packed in the vertex
/// normal (<see cref="SpriteEffectCode"/>), so sprites of every look share one batch.
/// </summary>
internal sealed class SpriteEffects : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragOverlay;
        flat out float fragFlat;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The packed effect: two 16-bit numbers over |z| (a unit-length normal scales all three alike), flat when z < 0.
            vec4 overlay = vec4(0.0);
            float z = abs(vertexNormal.z);
            if (z > 0.0)
            {
                vec2 code = floor(vertexNormal.xy / z + 0.5);
                vec2 high = floor(code / 256.0);
                vec2 low = code - 256.0 * high;
                overlay = vec4(low.x, low.y, high.y, high.x) / 255.0;
            }
            fragOverlay = overlay;
            fragFlat = vertexNormal.z < 0.0 ? 1.0 : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragOverlay;
        flat in float fragFlat;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 c = texel * colDiffuse * fragColor;
            if (fragFlat > 0.5) c = vec4(fragColor.rgb, texel.a * fragColor.a);
            c.rgb = mix(c.rgb, fragOverlay.rgb, fragOverlay.a);
            finalColor = c;
        }
        """;

    public SpriteEffects()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = Raylib.IsShaderValid(Shader);
    }

    public Shader Shader { get; }

    public bool Valid { get; }

    public void Dispose()
    {
        if (Valid)
            Raylib.UnloadShader(Shader);
    }
}
