using System.Numerics;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture = Ondravel.Engine.Rendering.Texture;
using RenderTexture = Ondravel.Engine.Rendering.RenderTexture;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The GPU side of every picture, one cache for both picture stacks (the world's sprites and the interface's
/// images): an image file is uploaded the first time either draws it, once per file; a placeholder (or a file raylib
/// cannot read) becomes a panel in its colour with its name written on it; an interface picture made of pixels is
/// uploaded once; a render texture gets a render target, made again after it was released and freed within a frame
/// of the release (<see cref="FreeReleased"/>). The scene renderer and the interface renderer share the one
/// instance (<see cref="Acquire"/>); it is freed when the last of them lets it go.
/// For the world's sprites small image files are also packed onto shared atlas pages (<see cref="GetPacked(Texture, out bool, out Vector2)"/>):
/// a crowd drawn from dozens of frame files then stays in one batch instead of flushing at every change of file.
/// </summary>
internal sealed class TextureCache : IPictureSource, IDisposable
{
    /// <summary>Files larger than this on either side keep a texture of their own.</summary>
    public const int MaxPackedSide = 128;

    /// <summary>A visible part larger than any texture: nothing is cut.</summary>
    public static readonly SpriteRect WholeTexture = new(-1e9f, -1e9f, 2e9f, 2e9f);

    private const int PageSize = 2048;
    private const int PackGutter = 1;

    private static TextureCache? s_shared;
    private static int s_users;

    private readonly List<Texture2D> _owned = new();
    private readonly Dictionary<string, Texture2D> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<ISpriteSource, Texture2D?> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<(RenderTexture Owner, GpuTarget Gpu)> _targets = new();
    private readonly Dictionary<string, Packed?> _packedFiles = new(StringComparer.Ordinal);
    private readonly List<AtlasPage> _pages = new();
    private Texture2D _white;
    private bool _hasWhite;

    /// <summary>The shared cache, for a renderer that calls <see cref="Release"/> when it is disposed.</summary>
    public static TextureCache Acquire()
    {
        s_users++;
        return s_shared ??= new TextureCache();
    }

    public static void Release()
    {
        if (s_users == 0 || --s_users > 0)
            return;
        s_shared?.Dispose();
        s_shared = null;
    }

    /// <summary>A 1 x 1 white texture for plain rectangles.</summary>
    public Texture2D White
    {
        get
        {
            if (!_hasWhite)
            {
                Image image = Raylib.GenImageColor(1, 1, RlColor.White);
                _white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                _hasWhite = true;
            }
            return _white;
        }
    }

    /// <summary>
    /// The texture of an interface picture: a world sprite's own texture, the file of a PNG under the assets folder
    /// (shared with any sprite drawn from the same file), or its pixels; white when it has none or cannot be loaded.
    /// </summary>
    public Texture2D Get(ISpriteSource? sprite)
    {
        if (sprite is null)
            return White;
        if (sprite is Rendering.Sprite world)
            return Get(world.Texture, out _);
        if (!_pictures.TryGetValue(sprite, out Texture2D? texture))
        {
            texture = LoadPicture(sprite);
            _pictures[sprite] = texture;
        }
        return texture ?? White;
    }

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
        {
            if (gpu.HasWhole)
                return gpu.Whole;
            gpu.Whole = Load(texture);
            gpu.HasWhole = true;
            return gpu.Whole;
        }
        Texture2D loaded = Load(texture);
        texture.NativeHandle = new GpuTexture { Whole = loaded, HasWhole = true };
        return loaded;
    }

    /// <summary>
    /// The texture to draw a world sprite from and where the picture's top-left corner sits on it: an atlas page
    /// for a small image file, else the texture of its own (offset zero; see <see cref="Get(Texture, out bool)"/>).
    /// </summary>
    public Texture2D GetPacked(Texture texture, out bool flippedRows, out Vector2 offset) =>
        GetPacked(texture, out flippedRows, out offset, out _);

    /// <summary>
    /// As <see cref="GetPacked(Texture, out bool, out Vector2)"/>, with the part of the picture that can show (its
    /// pixels that are not fully transparent, a pixel of margin round them for smoothing, in the texture's own
    /// pixels): drawing only that part leaves the same image and saves the rasterizer the empty corners.
    /// A texture not packed reports <see cref="WholeTexture"/>, which cuts nothing.
    /// </summary>
    public Texture2D GetPacked(Texture texture, out bool flippedRows, out Vector2 offset, out SpriteRect visible)
    {
        offset = Vector2.Zero;
        visible = WholeTexture;
        if (texture is not RenderTexture && texture.NativeHandle is GpuTexture { PackChecked: true } known)
        {
            flippedRows = false;
            if (known.Place is { } place)
            {
                offset = place.Offset;
                visible = place.Visible;
                return place.Page;
            }
            return Get(texture, out flippedRows);
        }
        if (texture is RenderTexture || texture.IsPlaceholder || texture.SourceFile is null)
            return Get(texture, out flippedRows);
        var gpu = texture.NativeHandle as GpuTexture ?? new GpuTexture();
        texture.NativeHandle = gpu;
        gpu.PackChecked = true;
        gpu.Place = Pack(texture.SourceFile);
        return GetPacked(texture, out flippedRows, out offset, out visible);
    }

    /// <summary>
    /// <see cref="GetPacked(Texture, out bool, out Vector2, out SpriteRect)"/> for a picture already on the GPU,
    /// reading only (safe beside other readers off the main thread); false where the answer would load, pack or
    /// make something.
    /// </summary>
    public bool TryGetPackedReady(Texture texture, out Texture2D drawn, out Vector2 offset, out SpriteRect visible)
    {
        offset = Vector2.Zero;
        visible = WholeTexture;
        drawn = default;
        if (texture is RenderTexture || texture.NativeHandle is not GpuTexture { PackChecked: true } known)
            return false;
        if (known.Place is { } place)
        {
            offset = place.Offset;
            visible = place.Visible;
            drawn = place.Page;
            return true;
        }
        if (!known.HasWhole)
            return false;
        drawn = known.Whole;
        return true;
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
        foreach (AtlasPage page in _pages)
            Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _packedFiles.Clear();
        foreach (Texture2D t in _owned)
            Raylib.UnloadTexture(t);
        foreach ((RenderTexture _, GpuTarget gpu) in _targets)
            Raylib.UnloadRenderTexture(gpu.Target);
        _owned.Clear();
        _files.Clear();
        _pictures.Clear();
        _targets.Clear();
        if (_hasWhite)
            Raylib.UnloadTexture(_white);
        _hasWhite = false;
    }

    private Texture2D Load(Texture texture)
    {
        if (!texture.IsPlaceholder && texture.SourceFile is not null)
        {
            Texture2D? file = File(texture.SourceFile);
            if (file is { } uploaded)
                return uploaded;
            Log.Warning("Picture " + texture.SourceFile + " could not be uploaded; it is drawn as a placeholder.");
        }
        Texture2D loaded = Placeholder(texture);
        Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
        _owned.Add(loaded);
        return loaded;
    }

    /// <summary>The uploaded image file at <paramref name="path"/> (a full path), once per file; null when raylib cannot read it.</summary>
    private Texture2D? File(string path)
    {
        if (_files.TryGetValue(path, out Texture2D known))
            return known;
        Texture2D loaded = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(loaded))
            return null;
        Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
        _owned.Add(loaded);
        _files[path] = loaded;
        return loaded;
    }

    /// <summary>The place of the image file at <paramref name="path"/> on an atlas page, once per file; null when it is too large or unreadable.</summary>
    private unsafe Packed? Pack(string path)
    {
        if (_packedFiles.TryGetValue(path, out Packed? known))
            return known;
        Packed? placed = null;
        Image image = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(image) && image.Width <= MaxPackedSide && image.Height <= MaxPackedSide)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width + 2 * PackGutter, h = image.Height + 2 * PackGutter;
            var guttered = new byte[w * h * 4];
            TextureAtlasPacker.CopyWithGutter(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4),
                image.Width, image.Height, PackGutter, guttered);
            AtlasPage page = PageWithRoom(image.Width, image.Height, out int x, out int y);
            fixed (byte* pixels = guttered)
                Raylib.UpdateTextureRec(page.Texture, new Rectangle(x - PackGutter, y - PackGutter, w, h), pixels);
            placed = new Packed(page.Texture, new Vector2(x, y),
                TextureAtlasPacker.VisibleBounds(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height));
        }
        Raylib.UnloadImage(image);
        _packedFiles[path] = placed;
        return placed;
    }

    private AtlasPage PageWithRoom(int width, int height, out int x, out int y)
    {
        foreach (AtlasPage page in _pages)
        {
            if (page.Packer.TryPlace(width, height, out x, out y))
                return page;
        }
        Image blank = Raylib.GenImageColor(PageSize, PageSize, RlColor.Blank);
        Texture2D texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var made = new AtlasPage(texture, new TextureAtlasPacker(PageSize, PageSize, PackGutter));
        _pages.Add(made);
        if (!made.Packer.TryPlace(width, height, out x, out y))
            throw new InvalidOperationException("A picture within the packed size did not fit an empty atlas page.");
        return made;
    }

    private unsafe Texture2D? LoadPicture(ISpriteSource sprite)
    {
        Texture2D? texture = null;
        if (sprite.ResourcePath is { } path)
        {
            texture = File(Path.GetFullPath(Path.Combine(Assets.Root, path.Replace('/', Path.DirectorySeparatorChar)) + ".png"));
        }
        else if (sprite.Pixels.Length == sprite.Width * sprite.Height * 4 && sprite.Width > 0)
        {
            fixed (byte* pixels = sprite.Pixels.Span)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                Texture2D made = Raylib.LoadTextureFromImage(image);
                if (Raylib.IsTextureValid(made))
                {
                    Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
                    _owned.Add(made);
                    texture = made;
                }
            }
        }
        else
        {
            return null;
        }
        if (texture is null)
            Log.Warning("The picture of sprite \"" + sprite.Name + "\" could not be loaded; it is drawn as a plain rectangle.");
        return texture;
    }

    private static Texture2D Placeholder(Texture texture)
    {
        RlColor placeholder = SceneRenderer.ToRaylib(texture.PlaceholderColor);
        int w = Math.Max(8, texture.Width);
        int h = Math.Max(8, texture.Height);
        Image image = Raylib.GenImageColor(w, h, placeholder);
        Raylib.ImageDrawRectangleLines(ref image, new Rectangle(0, 0, w, h), 2, new RlColor(20, 20, 20, 255));
        // The name, cut to what fits, so a missing picture can be told apart on screen.
        string name = texture.Name;
        int fontSize = 10;
        while (name.Length > 1 && Raylib.MeasureText(name, fontSize) > w - 6)
            name = name[..^1];
        Raylib.ImageDrawText(ref image, name, 3, h / 2 - fontSize / 2, fontSize, new RlColor(10, 10, 10, 255));
        Texture2D made = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return made;
    }

    /// <summary>The GPU side of one texture: its own upload when drawn whole, its atlas place once packing was tried.</summary>
    private sealed class GpuTexture
    {
        public Texture2D Whole;
        public bool HasWhole;
        public bool PackChecked;
        public Packed? Place;
    }

    private sealed record Packed(Texture2D Page, Vector2 Offset, SpriteRect Visible);

    private sealed record AtlasPage(Texture2D Texture, TextureAtlasPacker Packer);

    private sealed record GpuTarget(RenderTexture2D Target, int Generation);
}
