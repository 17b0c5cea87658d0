using System.Numerics;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using Raylib_cs;
using Camera = Ondravel.Engine.Rendering.Camera;
using RlColor = Raylib_cs.Color;
using Shader = Ondravel.Engine.Rendering.Shader;
using Material = Ondravel.Engine.Rendering.Material;
using Mesh = Ondravel.Engine.Rendering.Mesh;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Draws the scene in the frame loop's render phase: every enabled camera by depth (those with a target texture
/// into it), each showing the renderers on its culling layers that fall in its view, back to front (see
/// <see cref="DrawKey"/>); then the overlays (the interface) on top, in window pixels. World y points up; the
/// screen's y points down, so positions are mirrored on the way.
/// </summary>
internal sealed class SceneRenderer : IFrameSystem, IGraphicsDevice, IDisposable
{
    private static readonly RlColor s_noCamera = new(24, 20, 37, 255);

    private readonly TextureCache _textures = TextureCache.Acquire();
    private readonly SpriteEffects _effects = new();
    private readonly LightCompositeShader _lightComposite = new();
    private readonly List<Camera> _cameras = new();
    private Renderer[] _items = new Renderer[256];
    private DrawKey[] _keys = new DrawKey[256];

    /// <summary>Renderers drawn in the last frame (all cameras).</summary>
    public int DrawnLastFrame { get; private set; }

    public void Run(FramePhase phase)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        DrawnLastFrame = 0;
        _textures.FreeReleased();
        RenderRegistry.CamerasByDepth(_cameras);

        bool screenCleared = false;
        foreach (Camera camera in _cameras)
        {
            RenderTexture? target = camera.TargetTexture;
            if (ImageEffects.Has(camera))
            {
                // Drawn into an image of its own first, which its effects then write to its output.
                int w = target?.Width ?? width, h = target?.Height ?? height;
                RenderTexture rendered = RenderTexture.GetTemporary(w, h);
                DrawCameraInto(camera, rendered);
                screenCleared |= target is null;
                ImageEffects.Run(camera, rendered, target);
                RenderTexture.ReleaseTemporary(rendered);
                continue;
            }
            if (target is not null)
            {
                DrawCameraInto(camera, target);
                continue;
            }
            if (!screenCleared)
            {
                screenCleared = true;
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
            }
            DrawCamera(camera, width, height);
        }
        if (!screenCleared)
            Raylib.ClearBackground(s_noCamera);
        OverlayRenderers.DrawAll(width, height);
    }

    public void Dispose()
    {
        TextureCache.Release();
        _effects.Dispose();
        _lightComposite.Dispose();
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material)
    {
        Texture2D from = _textures.Get(source, out bool flippedRows);
        int width = destination?.Width ?? Raylib.GetScreenWidth();
        int height = destination?.Height ?? Raylib.GetScreenHeight();
        if (destination is not null)
            Raylib.BeginTextureMode(_textures.Target(destination));
        bool composite = material?.Shader == Shader.LightComposite && _lightComposite.Valid;
        if (composite)
        {
            Texture2D? light = null;
            if (material!.GetTexture(Shader.LightTextureProperty) is Texture lightImage)
            {
                Texture2D t = _textures.Get(lightImage, out _);
                // The light image is small: smooth it as it stretches.
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                light = t;
            }
            _lightComposite.Begin(light);
        }
        var sourceRect = new Rectangle(0f, 0f, source.Width, flippedRows ? -source.Height : source.Height);
        Raylib.DrawTexturePro(from, sourceRect, new Rectangle(0f, 0f, width, height), Vector2.Zero, 0f, RlColor.White);
        if (composite)
            _lightComposite.End();
        if (destination is not null)
            Raylib.EndTextureMode();
    }

    /// <summary>Draws a camera into a texture, on its background colour.</summary>
    private void DrawCameraInto(Camera camera, RenderTexture texture)
    {
        Raylib.BeginTextureMode(_textures.Target(texture));
        Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
        DrawCamera(camera, texture.Width, texture.Height);
        Raylib.EndTextureMode();
    }

    private void DrawCamera(Camera camera, int width, int height)
    {
        Vector3 position = camera.Transform.Position;
        float pixelsPerUnit = height / (2f * camera.OrthographicSize);
        var view = new Camera2D(new Vector2(width * 0.5f, height * 0.5f), new Vector2(position.X, -position.Y), 0f, pixelsPerUnit);
        // What the camera sees, grown a little so sprites half inside are kept.
        float halfW = width * 0.5f / pixelsPerUnit, halfH = height * 0.5f / pixelsPerUnit;
        var viewMin = new Vector2(position.X - halfW, position.Y - halfH);
        var viewMax = new Vector2(position.X + halfW, position.Y + halfH);

        int count = Collect(camera.CullingMask, viewMin, viewMax);
        Array.Sort(_keys, _items, 0, count);
        Raylib.BeginMode2D(view);
        for (int i = 0; i < count; i++)
        {
            switch (_items[i])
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
            _items[i] = null!;
        }
        Raylib.EndMode2D();
        DrawnLastFrame += count;
    }

    private int Collect(int cullingMask, Vector2 viewMin, Vector2 viewMax)
    {
        List<Renderer> all = RenderRegistry.Renderers;
        if (_items.Length < all.Count)
        {
            _items = new Renderer[Math.Max(all.Count, _items.Length * 2)];
            _keys = new DrawKey[_items.Length];
        }
        int count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Renderer r = all[i];
            if ((cullingMask & (1 << r.Entity.Layer)) == 0)
                continue;
            Transform t = r.Transform;
            Vector3 p = t.Parent is null ? t.LocalPosition : t.Position;
            if (r is SpriteRenderer s)
            {
                // Nothing to see: no picture, no size, or faded out. Left out before the sort, not drawn as nothing.
                if (s.Sprite is null || s.Color.A <= 0f)
                    continue;
                // A circle around the sprite that holds it whatever its pivot or turn.
                Vector2 size = s.Size;
                Vector3 scale = t.Parent is null ? t.LocalScale : t.LossyScale;
                float reach = (MathF.Abs(size.X * scale.X) + MathF.Abs(size.Y * scale.Y)) * 1.5f;
                if (reach <= 0f)
                    continue;
                if (p.X + reach < viewMin.X || p.X - reach > viewMax.X || p.Y + reach < viewMin.Y || p.Y - reach > viewMax.Y)
                    continue;
            }
            else
            {
                Bounds b = r.Bounds;
                Vector3 min = b.Min, max = b.Max;
                if (max.X < viewMin.X || min.X > viewMax.X || max.Y < viewMin.Y || min.Y > viewMax.Y)
                    continue;
            }
            _items[count] = r;
            _keys[count] = new DrawKey(r.SortingLayerIndex, r.SortingOrder, p.Z, r.Sequence);
            count++;
        }
        return count;
    }

    private void DrawSprite(SpriteRenderer r)
    {
        Sprite sprite = r.Sprite!;
        Transform t = r.Transform;
        Vector3 position, scale;
        float rotation;
        if (t.Parent is null)
        {
            position = t.LocalPosition;
            scale = t.LocalScale;
            rotation = t.LocalRotation;
        }
        else
        {
            position = t.Position;
            scale = t.LossyScale;
            rotation = t.Rotation;
        }
        Vector2 size = r.Size;
        bool flipX = r.FlipX ^ (scale.X < 0f);
        bool flipY = r.FlipY ^ (scale.Y < 0f);
        float w = size.X * MathF.Abs(scale.X);
        float h = size.Y * MathF.Abs(scale.Y);
        if (w <= 0f || h <= 0f)
            return;
        float pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        float pivotY = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;

        Texture2D texture = _textures.GetPacked(sprite.Texture, out bool flippedRows, out Vector2 atlasOffset, out SpriteRect visible);
        SpriteRect rect = sprite.Rect;
        var dest = new Rectangle(position.X, -position.Y, w, h);
        var origin = new Vector2(pivotX * w, (1f - pivotY) * h);
        bool sliced = r.DrawMode == SpriteDrawMode.Sliced && sprite.Border != Vector4.Zero && !flippedRows;
        if (!sliced && !TrimToVisible(ref rect, visible, flipX, flipY != flippedRows, ref dest, ref origin))
            return;
        float sourceHeight = flippedRows != flipY ? -rect.Height : rect.Height;
        var source = new Rectangle(rect.X + atlasOffset.X, rect.Y + atlasOffset.Y, flipX ? -rect.Width : rect.Width, sourceHeight);

        Material material = r.SharedMaterial;
        Color tint = r.Color * material.Color;
        Color overlay = Color.Clear;
        ShaderProperties? block = r.PropertyBlock;
        if (!(block is not null && block.TryGetColor(Shader.OverlayColorId, out overlay)))
            material.TryGetColor(Shader.OverlayColorId, out overlay);
        bool flat = material.Shader == Shader.FlatColor;
        bool effect = _effects.Valid && (flat || overlay.A > 0f);
        if (effect)
            _effects.Begin(new Vector4(overlay.R, overlay.G, overlay.B, Math.Clamp(overlay.A, 0f, 1f)), flat);
        if (sliced)
            DrawSliced(texture, atlasOffset, sprite, dest, origin, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / sprite.PixelsPerUnit,
                flipX, flipY, -rotation, ToRaylib(tint));
        else
            Raylib.DrawTexturePro(texture, source, dest, origin, -rotation, ToRaylib(tint));
        if (effect)
            _effects.End();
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
    private static void DrawSliced(Texture2D texture, Vector2 atlasOffset, Sprite sprite, Rectangle dest, Vector2 origin, Vector2 unitsPerPixel,
        bool flipX, bool flipY, float rotation, RlColor tint)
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
            Raylib.DrawTexturePro(texture, source, new Rectangle(dest.X, dest.Y, p.Width, p.Height), origin - new Vector2(x, y),
                rotation, tint);
        }
    }

    private static void DrawMesh(MeshRenderer r)
    {
        Mesh? mesh = r.Mesh;
        if (mesh is null || mesh.Triangles.Count == 0)
            return;
        Matrix4x4 m = r.Transform.LocalToWorld;
        Color tint = r.SharedMaterial.Color;
        IReadOnlyList<Vector3> vertices = mesh.Vertices;
        IReadOnlyList<int> triangles = mesh.Triangles;
        Rlgl.Begin((int)DrawMode.Triangles);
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
            Vertex(pa, mesh.ColorAt(a) * tint);
            Vertex(pb, mesh.ColorAt(b) * tint);
            Vertex(pc, mesh.ColorAt(c) * tint);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, Color color)
    {
        (byte r, byte g, byte b, byte a) = (Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A));
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex2f(p.X, -p.Y);
    }

    private void DrawParticles(ParticleEmitter e)
    {
        ReadOnlySpan<Particle> particles = e.Particles;
        if (particles.IsEmpty)
            return;
        Vector2 origin = e.SpaceOrigin;
        Color tint = e.SharedMaterial.Color;
        Texture2D texture = default;
        SpriteRect rect = default;
        bool textured = e.Sprite is not null;
        if (textured)
        {
            texture = _textures.GetPacked(e.Sprite!.Texture, out _, out Vector2 atlasOffset);
            SpriteRect own = e.Sprite.Rect;
            rect = own with { X = own.X + atlasOffset.X, Y = own.Y + atlasOffset.Y };
        }
        foreach (ref readonly Particle p in particles)
        {
            Vector2 at = origin + p.Position;
            RlColor color = ToRaylib(e.ColorOf(p) * tint);
            float s = p.Size;
            var dest = new Rectangle(at.X, -at.Y, s, s);
            if (textured)
                Raylib.DrawTexturePro(texture, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), dest, new Vector2(s * 0.5f), 0f, color);
            else
                Raylib.DrawRectanglePro(dest, new Vector2(s * 0.5f), 0f, color);
        }
    }

    internal static RlColor ToRaylib(Color c)
    {
        return new RlColor(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
    }
}
