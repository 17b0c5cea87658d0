using System.Numerics;
using Ondravel.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture = Ondravel.Engine.Rendering.Texture;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// What a camera's layer of sprites, meshes and particles is drawn on: raylib's batch in the window
/// (<see cref="RaylibSpriteCanvas"/>), or a recorder in the tests. Every sprite, whatever its effect, is a quad of
/// the one sprite shader the layer begins with, its effect packed into the quad's normal
/// (<see cref="SpriteEffectCode"/>), so the batch only breaks where the texture or the kind of primitive changes.
/// </summary>
internal interface ISpriteCanvas
{
    /// <summary>The texture a picture is drawn from: its own, or the atlas it was packed into (see <see cref="TextureCache.GetPacked(Texture, out bool, out Vector2, out SpriteRect)"/>).</summary>
    Texture2D Packed(Texture texture, out bool flippedRows, out Vector2 atlasOffset, out SpriteRect visible);

    /// <summary>Starts the layer: the sprite shader in use until <see cref="EndLayer"/>.</summary>
    void BeginLayer();

    void EndLayer();

    /// <summary>
    /// One textured quad, placed as raylib's DrawTexturePro places it (a negative source width or height mirrors the
    /// picture), the tint in its vertex colour and the effect in its normal.
    /// </summary>
    void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint, Vector3 effect);

    /// <summary>An untextured rectangle turned about <paramref name="origin"/>.</summary>
    void Rectangle(Rectangle dest, Vector2 origin, RlColor color);

    /// <summary>Coloured triangles, three vertices each, counter-clockwise on screen.</summary>
    void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<RlColor> colors);
}

/// <summary>
/// Counts draw calls the way raylib's batch makes them: one for each run of primitives on one texture in one mode
/// under one shader; a shader change ends the batch, and so does a full one (8,192 quads' worth of vertices).
/// </summary>
internal struct DrawCallCount
{
    public const int BatchVertices = 8192 * 4;

    private uint _texture;
    private int _mode;
    private int _vertices;
    private bool _open;

    public int Calls { get; private set; }

    /// <summary>
    /// A primitive of <paramref name="vertices"/> vertices in <paramref name="mode"/> on <paramref name="texture"/>
    /// (0: untextured, raylib's white).
    /// </summary>
    public void Primitive(uint texture, int mode, int vertices)
    {
        if (_vertices + vertices > BatchVertices)
            Flush();
        _vertices += vertices;
        if (_open && texture == _texture && mode == _mode)
            return;
        _open = true;
        _texture = texture;
        _mode = mode;
        Calls++;
    }

    /// <summary>The batch is drawn and emptied (a shader or target change).</summary>
    public void Flush()
    {
        _open = false;
        _vertices = 0;
    }

    public void Reset()
    {
        Calls = 0;
        Flush();
    }
}
