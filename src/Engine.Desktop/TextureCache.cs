using Ondravel.Engine.Logging;
using Raylib_cs;
using Texture = Ondravel.Engine.Rendering.Texture;
using RenderTexture = Ondravel.Engine.Rendering.RenderTexture;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The GPU side of the engine's textures: an image file is uploaded the first time it is drawn; a placeholder (or
/// a file raylib cannot read) becomes a panel in its colour with its name written on it; a render texture gets a
/// render target, made again after it was released and freed within a frame of the release (<see cref="FreeReleased"/>).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<Texture2D> _owned = new();
    private readonly List<(RenderTexture Owner, GpuTarget Gpu)> _targets = new();

    /// <summary>The texture to draw, and whether its rows run bottom-up (render targets do).</summary>
    public Texture2D Get(Texture texture, out bool flippedRows)
    {
        flippedRows = false;
        if (texture is RenderTexture rt)
        {
            flippedRows = true;
            return Target(rt).Texture;
        }
        if (texture.NativeHandle is GpuTexture gpu)
            return gpu.Texture;
        Texture2D loaded = Load(texture);
        texture.NativeHandle = new GpuTexture(loaded);
        return loaded;
    }

    public RenderTexture2D Target(RenderTexture texture)
    {
        if (texture.NativeHandle is GpuTarget target && target.Generation == texture.Generation)
            return target.Target;
        if (texture.NativeHandle is GpuTarget stale)
        {
            Raylib.UnloadRenderTexture(stale.Target);
            _targets.Remove((texture, stale));
        }
        RenderTexture2D made = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        var gpu = new GpuTarget(made, texture.Generation);
        _targets.Add((texture, gpu));
        texture.NativeHandle = gpu;
        return made;
    }

    /// <summary>Unloads the render targets of textures released since they were made (once a frame).</summary>
    public void FreeReleased()
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            (RenderTexture owner, GpuTarget gpu) = _targets[i];
            if (owner.Generation == gpu.Generation)
                continue;
            Raylib.UnloadRenderTexture(gpu.Target);
            if (ReferenceEquals(owner.NativeHandle, gpu))
                owner.NativeHandle = null;
            _targets[i] = _targets[^1];
            _targets.RemoveAt(_targets.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (Texture2D t in _owned)
            Raylib.UnloadTexture(t);
        foreach ((RenderTexture _, GpuTarget gpu) in _targets)
            Raylib.UnloadRenderTexture(gpu.Target);
        _owned.Clear();
        _targets.Clear();
    }

    private Texture2D Load(Texture texture)
    {
        Texture2D loaded = default;
        if (!texture.IsPlaceholder && texture.SourceFile is not null)
        {
            loaded = Raylib.LoadTexture(texture.SourceFile);
            if (!Raylib.IsTextureValid(loaded))
                Log.Warning("Picture " + texture.SourceFile + " could not be uploaded; it is drawn as a placeholder.");
        }
        if (!Raylib.IsTextureValid(loaded))
            loaded = Placeholder(texture);
        Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
        _owned.Add(loaded);
        return loaded;
    }

    private static Texture2D Placeholder(Texture texture)
    {
        Color placeholder = SceneRenderer.ToRaylib(texture.PlaceholderColor);
        int w = Math.Max(8, texture.Width);
        int h = Math.Max(8, texture.Height);
        Image image = Raylib.GenImageColor(w, h, placeholder);
        Raylib.ImageDrawRectangleLines(ref image, new Rectangle(0, 0, w, h), 2, new Color(20, 20, 20, 255));
        // The name, cut to what fits, so a missing picture can be told apart on screen.
        string name = texture.Name;
        int fontSize = 10;
        while (name.Length > 1 && Raylib.MeasureText(name, fontSize) > w - 6)
            name = name[..^1];
        Raylib.ImageDrawText(ref image, name, 3, h / 2 - fontSize / 2, fontSize, new Color(10, 10, 10, 255));
        Texture2D made = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return made;
    }

    private sealed record GpuTexture(Texture2D Texture);

    private sealed record GpuTarget(RenderTexture2D Target, int Generation);
}
