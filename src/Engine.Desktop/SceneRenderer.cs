using System.Numerics;
using System.Runtime.InteropServices;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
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
    private readonly List<UISprite> _loadedPictures = new();
    private readonly RaylibSpriteCanvas _canvas;
    private readonly SpriteLayer _layer;
    private readonly LightCompositeShader _lightComposite = new();
    private readonly LayerRecorders _recorders;
    private readonly List<Camera> _cameras = new();
    private Renderer[] _items = new Renderer[256];
    private DrawKey[] _keys = new DrawKey[256];
    // The order is mostly last frame's: renderers drawn then are collected into their places of then (_placed), the
    // others after them (_fresh), so the sort has little to move.
    private Renderer?[] _placed = new Renderer?[256];
    private DrawKey[] _placedKeys = new DrawKey[256];
    private Renderer[] _fresh = new Renderer[256];
    private DrawKey[] _freshKeys = new DrawKey[256];
    private int _lastStamp, _lastCount;
    // Each camera's renderers as collected and ordered by Prepare, used by the drawing that follows it.
    private readonly List<PreparedView> _views = new();
    private int _viewsPrepared;
    private int _reservedQuads = 256;

    public SceneRenderer()
    {
        _canvas = new RaylibSpriteCanvas(_textures);
        _layer = new SpriteLayer(_canvas);
        // A few threads beside the frame loop's: the driver's own rasterizer threads share the cores.
        _recorders = new LayerRecorders(_textures, Math.Clamp(Environment.ProcessorCount / 2 - 1, 0, 3));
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
        // A drawing without a Prepare before it (a host that does not call it) collects as it goes.
        _viewsPrepared = 0;
    }

    public void Dispose()
    {
        _recorders.Dispose();
        TextureCache.Release();
        _canvas.Dispose();
        _lightComposite.Dispose();
    }

    public void ReserveRenderers(int renderers)
    {
        Grow(renderers);
        // Room for two quads a renderer (the sliced ones and the particles take more than one), made now rather
        // than as a crowd's first frames need it.
        _reservedQuads = Math.Max(_reservedQuads, 2 * renderers);
        foreach (PreparedView view in _views)
            view.Reserve(_reservedQuads);
        _recorders.Reserve(renderers);
    }

    /// <summary>
    /// Collects and orders every camera's renderers for the drawing that follows. A window calls it when the
    /// frame's update is done, while the graphics driver still fills the frame before, so that the walk over a
    /// crowd overlaps the fill rather than delaying the drawing. Nothing may change the scene between the two; a
    /// camera whose view changed anyway (the window resized on the way) is collected again as it draws.
    /// </summary>
    public void Prepare()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        _textures.FreeReleased();
        // Made at its first read: made here, not on a recorder's thread.
        _ = Material.DefaultSprite;
        RenderRegistry.CamerasByDepth(_cameras);
        _viewsPrepared = 0;
        foreach (Camera camera in _cameras)
        {
            RenderTexture? target = camera.TargetTexture;
            if (_viewsPrepared == _views.Count)
            {
                var added = new PreparedView(_textures);
                added.Reserve(_reservedQuads);
                _views.Add(added);
            }
            PreparedView view = _views[_viewsPrepared++];
            view.Camera = camera;
            view.Sight = Sight.Of(camera, target?.Width ?? width, target?.Height ?? height);
            int count = CollectOrdered(view.Sight);
            view.Count = count;
            // The layer's quads are worked out now too, so the drawing only hands them to the driver; a crowd's in
            // chunks on the recorders' threads (the collection has brought the placements they read up to date).
            // Either clears the collection's slots: they hold nothing past the frame.
            try
            {
                if (count >= 2 * LayerRecorders.ChunkSize && _recorders.Threads > 0)
                    _recorders.Record(_items, count, view.Recording);
                else
                    view.Record(_items, count);
            }
            catch (Exception e)
            {
                // This camera is then collected and drawn as it goes, where a failure is reported as any
                // drawing's is; the frame goes on either way.
                Array.Clear(_items, 0, count);
                _viewsPrepared--;
                Log.Error("Recording what a camera draws failed: " + e);
            }
        }
    }

    public void Upload(Texture texture) => _textures.GetPacked(texture, out _, out _);

    public void UploadInterfacePictures()
    {
        Assets.Loaded(_loadedPictures);
        foreach (UISprite picture in _loadedPictures)
            _textures.Get(picture);
        _loadedPictures.Clear();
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
        Sight sight = Sight.Of(camera, width, height);
        PreparedView? recorded = null;
        for (int i = 0; i < _viewsPrepared; i++)
        {
            PreparedView prepared = _views[i];
            if (prepared.Camera == camera && prepared.Sight == sight)
            {
                recorded = prepared;
                break;
            }
        }
        float pixelsPerUnit = height / (2f * sight.Size);
        var view = new Camera2D(new Vector2(width * 0.5f, height * 0.5f), new Vector2(sight.Position.X, -sight.Position.Y), 0f, pixelsPerUnit);
        Raylib.BeginMode2D(view);
        int count;
        if (recorded is not null)
        {
            recorded.Recording.Replay(_canvas);
            count = recorded.Count;
        }
        else
        {
            count = CollectOrdered(sight);
            _layer.Draw(_items, count);
        }
        Raylib.EndMode2D();
        DrawnLastFrame += count;
    }

    /// <summary>The renderers a camera sees into <see cref="_items"/>, back to front; their count.</summary>
    private int CollectOrdered(Sight sight)
    {
        float pixelsPerUnit = sight.Height / (2f * sight.Size);
        // What the camera sees, grown a little so sprites half inside are kept.
        float halfW = sight.Width * 0.5f / pixelsPerUnit, halfH = sight.Height * 0.5f / pixelsPerUnit;
        Vector3 position = sight.Position;
        var viewMin = new Vector2(position.X - halfW, position.Y - halfH);
        var viewMax = new Vector2(position.X + halfW, position.Y + halfH);

        int count = Collect(sight.Mask, viewMin, viewMax);
        SortMostlyOrdered(_keys, _items, count);
        int stamp = ++_lastStamp;
        for (int i = 0; i < count; i++)
        {
            _items[i].DrawHint = i;
            _items[i].DrawStamp = stamp;
        }
        _lastCount = count;
        return count;
    }

    /// <summary>What decides which renderers a camera draws, and where.</summary>
    private readonly record struct Sight(Vector3 Position, float Size, int Mask, int Width, int Height)
    {
        public static Sight Of(Camera camera, int width, int height) =>
            new(camera.Transform.Position, camera.OrthographicSize, camera.CullingMask, width, height);
    }

    /// <summary>A camera's layer as recorded by <see cref="Prepare"/>, for the drawing that follows.</summary>
    private sealed class PreparedView
    {
        public readonly LayerRecording Recording;
        private readonly SpriteLayer _layer;
        public Camera? Camera;
        public Sight Sight;
        public int Count;

        public PreparedView(TextureCache textures)
        {
            Recording = new LayerRecording(textures);
            _layer = new SpriteLayer(Recording);
        }

        public void Reserve(int quads) => Recording.Reserve(quads);

        /// <summary>Records the first <paramref name="count"/> renderers and clears their slots.</summary>
        public void Record(Renderer[] items, int count) => _layer.Draw(items, count);
    }

    private int Collect(int cullingMask, Vector2 viewMin, Vector2 viewMax)
    {
        List<Renderer> all = RenderRegistry.Renderers;
        // Sized with the registry's own room, so they grow when it does, not once for every few renderers added.
        if (_items.Length < all.Count)
            Grow(all.Capacity);
        int stamp = _lastStamp, lastCount = _lastCount, fresh = 0;
        ReadOnlySpan<int> layerBits = RenderRegistry.LayerBits;
        ReadOnlySpan<Renderer> renderers = CollectionsMarshal.AsSpan(all);
        for (int i = 0; i < renderers.Length; i++)
        {
            // The walk waits mostly for each renderer's, transform's and parent's memory: asked for ahead.
            CacheHints.RenderersAhead(renderers, i);
            if ((cullingMask & layerBits[i]) == 0)
                continue;
            Renderer r = renderers[i];
            Vector3 p;
            if (r is SpriteRenderer s)
            {
                // Nothing to see: no picture, no size, or faded out. Left out before the sort, not drawn as nothing.
                if (s.Sprite is null || s.Color.A <= 0f)
                    continue;
                r.Transform.GetWorld(out p, out _, out Vector3 scale);
                // A circle around the sprite that holds it whatever its pivot or turn.
                Vector2 size = s.Size;
                float reach = (MathF.Abs(size.X * scale.X) + MathF.Abs(size.Y * scale.Y)) * 1.5f;
                if (reach <= 0f)
                    continue;
                if (p.X + reach < viewMin.X || p.X - reach > viewMax.X || p.Y + reach < viewMin.Y || p.Y - reach > viewMax.Y)
                    continue;
            }
            else
            {
                p = r.Transform.Position;
                // Its material is read when it is recorded, perhaps off this thread: any default made here.
                _ = r.SharedMaterial;
                Bounds b = r.Bounds;
                Vector3 min = b.Min, max = b.Max;
                if (max.X < viewMin.X || min.X > viewMax.X || max.Y < viewMin.Y || min.Y > viewMax.Y)
                    continue;
            }
            var key = new DrawKey(r.SortingLayerIndex, r.SortingOrder, p.Z, r.Sequence);
            int hint = r.DrawHint;
            if (r.DrawStamp == stamp && (uint)hint < (uint)lastCount && _placed[hint] is null)
            {
                _placed[hint] = r;
                _placedKeys[hint] = key;
            }
            else
            {
                _fresh[fresh] = r;
                _freshKeys[fresh] = key;
                fresh++;
            }
        }
        int count = 0;
        for (int i = 0; i < lastCount; i++)
        {
            if (_placed[i] is not { } placed)
                continue;
            _items[count] = placed;
            _keys[count] = _placedKeys[i];
            _placed[i] = null;
            count++;
        }
        for (int i = 0; i < fresh; i++)
        {
            _items[count] = _fresh[i];
            _keys[count] = _freshKeys[i];
            _fresh[i] = null!;
            count++;
        }
        return count;
    }

    /// <summary>
    /// Sorts the first <paramref name="count"/> keys with their renderers: by insertion while little moves (the
    /// order is last frame's, a few renderers moved or new), by the library's sort once it would be slower.
    /// The keys are all different (the enabling order breaks ties), so either gives the same order.
    /// </summary>
    internal static void SortMostlyOrdered(DrawKey[] keys, Renderer[] items, int count)
    {
        int moves = 0, limit = 4 * count + 64;
        for (int i = 1; i < count; i++)
        {
            DrawKey key = keys[i];
            if (keys[i - 1].CompareTo(key) <= 0)
                continue;
            Renderer item = items[i];
            int j = i - 1;
            do
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
                if (++moves > limit)
                {
                    keys[j + 1] = key;
                    items[j + 1] = item;
                    Array.Sort(keys, items, 0, count);
                    return;
                }
            }
            while (j >= 0 && keys[j].CompareTo(key) > 0);
            keys[j + 1] = key;
            items[j + 1] = item;
        }
    }

    private void Grow(int renderers)
    {
        if (_items.Length >= renderers)
            return;
        int size = Math.Max(renderers, _items.Length * 2);
        _items = new Renderer[size];
        _keys = new DrawKey[size];
        Array.Resize(ref _placed, size);
        Array.Resize(ref _placedKeys, size);
        _fresh = new Renderer[size];
        _freshKeys = new DrawKey[size];
    }

    internal static RlColor ToRaylib(Color c)
    {
        return new RlColor(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
    }
}
