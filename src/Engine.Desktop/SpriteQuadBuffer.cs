using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The sprite layer's own vertex buffer: quads written straight into managed memory, a vertex at a time with no
/// call into raylib, and drawn as one indexed draw a run of one texture (or when full, at raylib's own 8,192 quads).
/// The draw is what raylib's batch does with the same vertices: the current modelview and projection, the layer's
/// shader, the texture in slot 0, the default diffuse colour, the quads as two triangles in raylib's corner order.
/// Falls back to raylib's batch (<see cref="Usable"/> false) where the driver offers no vertex array objects.
/// </summary>
internal sealed unsafe class SpriteQuadBuffer : IDisposable
{
    public const int Capacity = DrawCallCount.BatchVertices / 4;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private readonly SpriteVertex[] _vertices = new SpriteVertex[Capacity * 4];
    private uint _vao, _vbo, _ebo;
    private bool _loaded;
    private int _quads;
    private uint _texture;

    public bool Usable { get; private set; }

    public int Quads => _quads;

    /// <summary>Makes the buffer on the GPU at the first use (a window must be open).</summary>
    public bool EnsureLoaded()
    {
        if (_loaded)
            return Usable;
        _loaded = true;
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0)
            return false;
        Rlgl.EnableVertexArray(_vao);
        int stride = sizeof(SpriteVertex);
        _vbo = Rlgl.LoadVertexBuffer(null, _vertices.Length * stride, true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 32);
        Rlgl.EnableVertexAttribute(3);
        var indices = new ushort[Capacity * 6];
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, i = q * 6;
            (indices[i], indices[i + 1], indices[i + 2]) = ((ushort)v, (ushort)(v + 1), (ushort)(v + 2));
            (indices[i + 3], indices[i + 4], indices[i + 5]) = ((ushort)v, (ushort)(v + 2), (ushort)(v + 3));
        }
        fixed (ushort* p = indices)
            _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Usable = _vbo != 0 && _ebo != 0;
        return Usable;
    }

    /// <summary>True when the next quad on <paramref name="texture"/> must wait for a draw of those before it.</summary>
    public bool NeedsDraw(uint texture) => _quads > 0 && (texture != _texture || _quads == Capacity);

    public void Add(uint texture, in QuadCorners corners, RlColor tint, Vector3 effect)
    {
        _texture = texture;
        int v = _quads * 4;
        for (int i = 0; i < 4; i++)
        {
            Vector2 at = corners.Position(i), uv = corners.TexCoord(i);
            _vertices[v + i] = new SpriteVertex(at, uv, effect, tint);
        }
        _quads++;
    }

    /// <summary>
    /// Draws quads written elsewhere (a layer recorded ahead, <see cref="LayerRecording"/>), at most
    /// <see cref="Capacity"/> of them, on <paramref name="texture"/> with <paramref name="shader"/>. What
    /// <see cref="Add"/> wrote must have been drawn first.
    /// </summary>
    public void Draw(Raylib_cs.Shader shader, uint texture, ReadOnlySpan<SpriteVertex> vertices)
    {
        if (_quads != 0)
            throw new InvalidOperationException("The quads added so far must be drawn first.");
        int quads = vertices.Length / 4;
        if (quads == 0)
            return;
        if (quads > Capacity)
            throw new ArgumentOutOfRangeException(nameof(vertices), "More quads than the buffer holds.");
        _texture = texture;
        fixed (SpriteVertex* p = vertices)
            DrawFrom(shader, p, quads);
    }

    /// <summary>Draws the quads written so far with <paramref name="shader"/> and empties the buffer.</summary>
    public void Draw(Raylib_cs.Shader shader)
    {
        if (_quads == 0)
            return;
        fixed (SpriteVertex* p = _vertices)
            DrawFrom(shader, p, _quads);
        _quads = 0;
    }

    private void DrawFrom(Raylib_cs.Shader shader, SpriteVertex* vertices, int quads)
    {
        Rlgl.EnableShader(shader.Id);
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.UpdateVertexBuffer(_vbo, vertices, quads * 4 * sizeof(SpriteVertex), 0);
        Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (!Usable)
            return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Usable = false;
    }
}
