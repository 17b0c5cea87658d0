using System.Numerics;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using Raylib_cs;
using Material = Ondravel.Engine.Rendering.Material;
using Mesh = Ondravel.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using Shader = Ondravel.Engine.Rendering.Shader;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Draws a camera's renderers, already in back-to-front order, on a <see cref="ISpriteCanvas"/>: sprites (whole,
/// trimmed to what their texture shows, or nine-sliced), meshes and particles. World y points up; the screen's y
/// points down, so positions are mirrored on the way. Every sprite effect (hit flash, freeze, burn, stun, flat
/// colour) travels with its quad, so effects never end the batch.
/// </summary>
internal sealed class SpriteLayer
{
    private readonly ISpriteCanvas _canvas;
    private Vector2[] _vertices = new Vector2[96];
    private RlColor[] _colors = new RlColor[96];

    public SpriteLayer(ISpriteCanvas canvas) => _canvas = canvas;

    /// <summary>Draws the first <paramref name="count"/> renderers and clears their slots.</summary>
    public void Draw(Renderer[] items, int count)
    {
        Draw(items, 0, count);
        Array.Clear(items, 0, count);
    }

    /// <summary>
    /// Draws the renderers from <paramref name="start"/> up to <paramref name="end"/> as a layer of their own,
    /// reading them only (whatever they cache on read must be up to date when this runs off the main thread).
    /// </summary>
    public void Draw(Renderer[] items, int start, int end)
    {
        _canvas.BeginLayer();
        ReadOnlySpan<Renderer> drawn = items.AsSpan(0, end);
        for (int i = start; i < end; i++)
        {
            CacheHints.RenderersAhead(drawn, i);
            switch (items[i])
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case MeshRenderer mesh:
                    DrawMesh(mesh);
                    break;
                case ParticleEmitter particles:
                    DrawParticles(particles);
                    break;
            }
        }
        _canvas.EndLayer();
    }

    private void DrawSprite(SpriteRenderer r)
    {
        Sprite sprite = r.Sprite!;
        r.Transform.GetWorld(out Vector3 position, out float rotation, out Vector3 scale);
        Vector2 size = r.Size;
        bool flipX = r.FlipX ^ (scale.X < 0f);
        bool flipY = r.FlipY ^ (scale.Y < 0f);
        float w = size.X * MathF.Abs(scale.X);
        float h = size.Y * MathF.Abs(scale.Y);
        if (w <= 0f || h <= 0f)
            return;
        float pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        float pivotY = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;

        Texture2D texture = _canvas.Packed(sprite.Texture, out bool flippedRows, out Vector2 atlasOffset, out SpriteRect visible);
        SpriteRect rect = sprite.Rect;
        var dest = new Rectangle(position.X, -position.Y, w, h);
        var origin = new Vector2(pivotX * w, (1f - pivotY) * h);
        bool sliced = r.DrawMode == SpriteDrawMode.Sliced && sprite.Border != Vector4.Zero && !flippedRows;
        if (!sliced && !TrimToVisible(ref rect, visible, flipX, flipY != flippedRows, ref dest, ref origin))
            return;
        float sourceHeight = flippedRows != flipY ? -rect.Height : rect.Height;
        var source = new Rectangle(rect.X + atlasOffset.X, rect.Y + atlasOffset.Y, flipX ? -rect.Width : rect.Width, sourceHeight);

        Material material = r.SharedMaterial;
        RlColor tint = SceneRenderer.ToRaylib(r.Color * material.Color);
        Color overlay = Color.Clear;
        ShaderProperties? block = r.PropertyBlock;
        if (!(block is not null && block.TryGetColor(Shader.OverlayColorId, out overlay)))
            material.TryGetColor(Shader.OverlayColorId, out overlay);
        Vector3 effect = SpriteEffectCode.Encode(overlay, material.Shader == Shader.FlatColor);
        if (sliced)
            DrawSliced(texture, atlasOffset, sprite, dest, origin, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / sprite.PixelsPerUnit,
                flipX, flipY, -rotation, tint, effect);
        else
            _canvas.Quad(texture, source, dest, origin, -rotation, tint, effect);
    }

    /// <summary>
    /// Cuts a sprite's rectangle down to the part of its texture that can show, moving the drawn rectangle's
    /// corner to match so the pivot (and any turn about it) stays where it was. False when nothing of it shows.
    /// <paramref name="upsideDown"/>: the texture's rows run up the screen.
    /// </summary>
    private static bool TrimToVisible(ref SpriteRect rect, SpriteRect visible, bool mirrored, bool upsideDown,
        ref Rectangle dest, ref Vector2 origin)
    {
        float x0 = MathF.Max(rect.X, visible.X), x1 = MathF.Min(rect.X + rect.Width, visible.X + visible.Width);
        float y0 = MathF.Max(rect.Y, visible.Y), y1 = MathF.Min(rect.Y + rect.Height, visible.Y + visible.Height);
        if (x1 <= x0 || y1 <= y0)
            return false;
        if (x0 == rect.X && y0 == rect.Y && x1 == rect.X + rect.Width && y1 == rect.Y + rect.Height)
            return true;
        float kx = dest.Width / rect.Width, ky = dest.Height / rect.Height;
        float left = (mirrored ? rect.X + rect.Width - x1 : x0 - rect.X) * kx;
        float top = (upsideDown ? rect.Y + rect.Height - y1 : y0 - rect.Y) * ky;
        origin -= new Vector2(left, top);
        dest.Width = (x1 - x0) * kx;
        dest.Height = (y1 - y0) * ky;
        rect = new SpriteRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>
    /// Draws a sprite nine-sliced into <paramref name="dest"/>: each piece turns about the same pivot as the
    /// whole, mirrored pieces in mirrored places.
    /// </summary>
    private void DrawSliced(Texture2D texture, Vector2 atlasOffset, Sprite sprite, Rectangle dest, Vector2 origin, Vector2 unitsPerPixel,
        bool flipX, bool flipY, float rotation, RlColor tint, Vector3 effect)
    {
        Span<SlicePiece> pieces = stackalloc SlicePiece[SpriteSlices.MaxPieces];
        int count = SpriteSlices.Slice(sprite, dest.Width, dest.Height, unitsPerPixel, pieces);
        for (int i = 0; i < count; i++)
        {
            SlicePiece p = pieces[i];
            float x = flipX ? dest.Width - p.X - p.Width : p.X;
            float y = flipY ? dest.Height - p.Y - p.Height : p.Y;
            var source = new Rectangle(p.Source.X + atlasOffset.X, p.Source.Y + atlasOffset.Y, flipX ? -p.Source.Width : p.Source.Width,
                flipY ? -p.Source.Height : p.Source.Height);
            _canvas.Quad(texture, source, new Rectangle(dest.X, dest.Y, p.Width, p.Height), origin - new Vector2(x, y), rotation, tint, effect);
        }
    }

    private void DrawMesh(MeshRenderer r)
    {
        Mesh? mesh = r.Mesh;
        if (mesh is null || mesh.Triangles.Count == 0)
            return;
        Matrix4x4 m = r.Transform.LocalToWorld;
        Color tint = r.SharedMaterial.Color;
        IReadOnlyList<Vector3> vertices = mesh.Vertices;
        IReadOnlyList<int> triangles = mesh.Triangles;
        int needed = triangles.Count - triangles.Count % 3;
        if (_vertices.Length < needed)
        {
            _vertices = new Vector2[Math.Max(needed, _vertices.Length * 2)];
            _colors = new RlColor[_vertices.Length];
        }
        int n = 0;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 pa = Vector3.Transform(vertices[a], m);
            Vector3 pb = Vector3.Transform(vertices[b], m);
            Vector3 pc = Vector3.Transform(vertices[c], m);
            // raylib culls triangles that are not counter-clockwise on screen, which is counter-clockwise in the
            // world too (the y mirror and the screen's y-down cancel out): turn round the clockwise ones.
            float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (cross < 0f)
            {
                (b, c) = (c, b);
                (pb, pc) = (pc, pb);
            }
            Put(ref n, pa, mesh.ColorAt(a) * tint);
            Put(ref n, pb, mesh.ColorAt(b) * tint);
            Put(ref n, pc, mesh.ColorAt(c) * tint);
        }
        _canvas.Triangles(_vertices.AsSpan(0, n), _colors.AsSpan(0, n));
    }

    private void Put(ref int n, Vector3 p, Color color)
    {
        _vertices[n] = new Vector2(p.X, -p.Y);
        _colors[n] = SceneRenderer.ToRaylib(color);
        n++;
    }

    private void DrawParticles(ParticleEmitter e)
    {
        ReadOnlySpan<Particle> particles = e.Particles;
        if (particles.IsEmpty)
            return;
        Vector2 origin = e.SpaceOrigin;
        Color tint = e.SharedMaterial.Color;
        Texture2D texture = default;
        Rectangle source = default;
        bool textured = e.Sprite is not null;
        if (textured)
        {
            texture = _canvas.Packed(e.Sprite!.Texture, out _, out Vector2 atlasOffset, out _);
            SpriteRect own = e.Sprite.Rect;
            source = new Rectangle(own.X + atlasOffset.X, own.Y + atlasOffset.Y, own.Width, own.Height);
        }
        foreach (ref readonly Particle p in particles)
        {
            Vector2 at = origin + p.Position;
            RlColor color = SceneRenderer.ToRaylib(e.ColorOf(p) * tint);
            float s = p.Size;
            var dest = new Rectangle(at.X, -at.Y, s, s);
            if (textured)
                _canvas.Quad(texture, source, dest, new Vector2(s * 0.5f), 0f, color, SpriteEffectCode.Plain);
            else
                _canvas.Rectangle(dest, new Vector2(s * 0.5f), color);
        }
    }
}
