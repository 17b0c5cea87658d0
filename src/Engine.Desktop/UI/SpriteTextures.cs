/*
 * Textures are made lazily: Get looks a sprite up by reference and, on a miss, has Load upload it
 * and keeps the result, null included, so a failed sprite is neither retried nor warned about
 * again. Get turns that null into the shared White texture, which is built at first use and
 * tracked outside the dictionary. Everything goes through raylib's graphics context, so the window
 * must be open from the first request until Dispose has run.
 */
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Ondravel.Engine.Desktop.UI;

/// <summary>
/// GPU textures of interface sprites, made once per sprite: from its PNG under the assets folder or from the
/// pixels it was made with. A sprite whose picture cannot be loaded is drawn as a plain rectangle of its colour.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<ISpriteSource, Texture2D?> _textures = new(ReferenceEqualityComparer.Instance);
    private Texture2D _white;
    private bool _hasWhite;

    /// <summary>A 1 x 1 white texture for plain rectangles.</summary>
    public Texture2D White
    {
        get
        {
            if (!_hasWhite)
            {
                Image image = Raylib.GenImageColor(1, 1, Color.White);
                _white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                _hasWhite = true;
            }
            return _white;
        }
    }

    public Texture2D Get(ISpriteSource? sprite)
    {
        if (sprite is null)
            return White;
        if (!_textures.TryGetValue(sprite, out Texture2D? texture))
        {
            texture = Load(sprite);
            _textures[sprite] = texture;
        }
        return texture ?? White;
    }

    public void Dispose()
    {
        foreach (Texture2D? texture in _textures.Values)
        {
            // Null entries are sprites that failed to load; White is never stored here, so it is
            // unloaded separately below.
            if (texture is { } t)
                Raylib.UnloadTexture(t);
        }
        _textures.Clear();
        if (_hasWhite)
            Raylib.UnloadTexture(_white);
        // With the flag and dictionary cleared, a second Dispose unloads nothing.
        _hasWhite = false;
    }

    private static unsafe Texture2D? Load(ISpriteSource sprite)
    {
        Texture2D texture;
        if (sprite.ResourcePath is { } path)
        {
            // The resource path has no extension: "ui/coin" becomes ui/coin.png under the root.
            string file = Path.Combine(Assets.Root, path.Replace('/', Path.DirectorySeparatorChar)) + ".png";
            texture = Raylib.LoadTexture(file);
        }
        else if (sprite.Pixels.Length == sprite.Width * sprite.Height * 4 && sprite.Width > 0)
        {
            // The pixels stay pinned until the upload returns; the image only borrows this memory,
            // so it must not go to UnloadImage.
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
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            // A 2 x 2 sprite needs exactly 16 bytes; another length ends here, without a warning.
            return null;
        }
        // raylib signals a failed load by id 0, not by an exception.
        if (texture.Id == 0)
        {
            Log.Warning("The picture of sprite \"" + sprite.Name + "\" could not be loaded; it is drawn as a plain rectangle.");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
