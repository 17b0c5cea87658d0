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
    private readonly RaylibSpriteCanvas _canvas;
    private readonly SpriteLayer _layer;
    private readonly LightCompositeShader _lightComposite = new();
    private readonly List<Camera> _cameras = new();
    private Renderer[] _items = new Renderer[256];
    private DrawKey[] _keys = new DrawKey[256];

    public SceneRenderer()
    {
        _canvas = new RaylibSpriteCanvas(_textures);
        _layer = new SpriteLayer(_canvas);
    }

    /// <summary>Renderers drawn in the last frame (all cameras).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draw calls the cameras' layers made in the last frame (the interface on top not counted).</summary>
    public int DrawCallsLastFrame => _canvas.DrawCalls;

    public void Run(FramePhase phase)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        DrawnLastFrame = 0;
        _canvas.ResetCount();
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
        _canvas.Dispose();
        _lightComposite.Dispose();
    }

    public void ReserveRenderers(int renderers) => Grow(renderers);

    public void Upload(Texture texture) => _textures.GetPacked(texture, out _, out _);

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
        _layer.Draw(_items, count);
        Raylib.EndMode2D();
        DrawnLastFrame += count;
    }

    private int Collect(int cullingMask, Vector2 viewMin, Vector2 viewMax)
    {
        List<Renderer> all = RenderRegistry.Renderers;
        // Sized with the registry's own room, so they grow when it does, not once for every few renderers added.
        if (_items.Length < all.Count)
            Grow(all.Capacity);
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

    private void Grow(int renderers)
    {
        if (_items.Length >= renderers)
            return;
        _items = new Renderer[Math.Max(renderers, _items.Length * 2)];
        _keys = new DrawKey[_items.Length];
    }

    internal static RlColor ToRaylib(Color c)
    {
        return new RlColor(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
    }
}
