using System.Numerics;
using Ondravel.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture = Ondravel.Engine.Rendering.Texture;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The sprite layer: the layer's one shader (<see cref="SpriteEffects"/>) from its start to its end, every textured
/// quad written into the layer's own vertex buffer (<see cref="SpriteQuadBuffer"/>) with its effect in the normal,
/// the untextured rectangles and triangles through raylib's batch, each drawn before the other starts so the order
/// holds. Where the buffer cannot be made, plain sprites go through raylib's own quad and those with an effect
/// vertex by vertex. Counts the draw calls made.
/// </summary>
internal sealed class RaylibSpriteCanvas : ISpriteCanvas, IRecordedLayerTarget, IDisposable
{
    private readonly TextureCache _textures;
    private readonly SpriteEffects _effects = new();
    private readonly SpriteQuadBuffer _quads = new();
    private DrawCallCount _calls;
    private bool _normalChanged;

    public RaylibSpriteCanvas(TextureCache textures) => _textures = textures;

    /// <summary>Draw calls of the sprite layers since <see cref="ResetCount"/>.</summary>
    public int DrawCalls => _calls.Calls;

    public void ResetCount() => _calls.Reset();

    public Texture2D Packed(Texture texture, out bool flippedRows, out Vector2 atlasOffset, out SpriteRect visible) =>
        _textures.GetPacked(texture, out flippedRows, out atlasOffset, out visible);

    public void BeginLayer()
    {
        _calls.Flush();
        if (_effects.Valid)
            Raylib.BeginShaderMode(_effects.Shader);
    }

    public void EndLayer()
    {
        DrawQuads();
        _calls.Flush();
        if (_effects.Valid)
            Raylib.EndShaderMode();
        ResetNormal();
    }

    public void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint, Vector3 effect)
    {
        if (texture.Id == 0)
            return;
        _calls.Primitive(texture.Id, (int)DrawMode.Quads, 4);
        if (_effects.Valid && _quads.EnsureLoaded())
        {
            if (_quads.NeedsDraw(texture.Id))
                DrawQuads();
            else if (_quads.Quads == 0)
                Rlgl.DrawRenderBatchActive(); // what raylib holds goes first
            _quads.Add(texture.Id, QuadCorners.Of(texture.Width, texture.Height, source, dest, origin, rotation), tint, effect);
            return;
        }
        if (effect == SpriteEffectCode.Plain || !_effects.Valid)
        {
            Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
            return;
        }
        QuadCorners corners = QuadCorners.Of(texture.Width, texture.Height, source, dest, origin, rotation);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(effect.X, effect.Y, effect.Z);
        for (int i = 0; i < 4; i++)
        {
            Vector2 uv = corners.TexCoord(i), at = corners.Position(i);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(at.X, at.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _normalChanged = true;
    }

    /// <summary>
    /// Quads already worked out (<see cref="LayerRecording"/>), drawn as the same quads given one at a time to
    /// <see cref="Quad"/> would be: the same vertices, the same draw calls.
    /// </summary>
    public void Quads(Texture2D texture, ReadOnlySpan<SpriteVertex> vertices)
    {
        int quads = vertices.Length / 4;
        if (texture.Id == 0 || quads == 0)
            return;
        for (int q = 0; q < quads; q++)
            _calls.Primitive(texture.Id, (int)DrawMode.Quads, 4);
        if (_effects.Valid && _quads.EnsureLoaded())
        {
            DrawQuads();
            Rlgl.DrawRenderBatchActive(); // what raylib holds goes first
            for (int first = 0; first < quads; first += SpriteQuadBuffer.Capacity)
            {
                int count = Math.Min(SpriteQuadBuffer.Capacity, quads - first);
                _quads.Draw(_effects.Shader, texture.Id, vertices.Slice(first * 4, count * 4));
            }
            return;
        }
        Rlgl.SetTexture(texture.Id);
        for (int q = 0; q < quads; q++)
        {
            Rlgl.Begin(DrawMode.Quads);
            for (int i = q * 4; i < q * 4 + 4; i++)
            {
                SpriteVertex v = vertices[i];
                RlColor tint = v.Color;
                Vector3 effect = v.Normal;
                Vector2 uv = v.TexCoord, at = v.Position;
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                Rlgl.Normal3f(effect.X, effect.Y, effect.Z);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(at.X, at.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        _normalChanged = true;
    }

    public void Rectangle(Rectangle dest, Vector2 origin, RlColor color)
    {
        _calls.Primitive(0, (int)DrawMode.Quads, 4);
        DrawQuads();
        ResetNormal();
        Raylib.DrawRectanglePro(dest, origin, 0f, color);
    }

    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<RlColor> colors)
    {
        if (vertices.Length < 3)
            return;
        _calls.Primitive(0, (int)DrawMode.Triangles, vertices.Length);
        DrawQuads();
        ResetNormal();
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < vertices.Length; i++)
        {
            RlColor c = colors[i];
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(vertices[i].X, vertices[i].Y);
        }
        Rlgl.End();
    }

    public void Dispose()
    {
        _quads.Dispose();
        _effects.Dispose();
    }

    private void DrawQuads()
    {
        if (_quads.Quads > 0)
            _quads.Draw(_effects.Shader);
    }

    /// <summary>Back to the plain normal, for whatever raylib draws next without setting one.</summary>
    private void ResetNormal()
    {
        if (!_normalChanged)
            return;
        Rlgl.Normal3f(0f, 0f, 1f);
        _normalChanged = false;
    }
}
