using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Raylib_cs;

namespace Ondravel.Engine.Desktop.UI;

/// <summary>
/// Glyph atlases of the interface's font faces, one per face and pixel size, each holding only the characters
/// drawn so far (printable ASCII to begin with). A label showing new characters adds them: the atlas is made again
/// once, before the label is drawn. Faces without a file are drawn with raylib's built-in font.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    private const int MaxPixelSize = 200;

    // Clear pixels around each glyph, so the bilinear filter of a scaled glyph never reads its neighbour.
    private const int GlyphPadding = 4;

    private readonly Dictionary<(FontFace Face, int Size), Atlas> _atlases = new();
    private readonly Dictionary<FontFace, byte[]?> _files = new(ReferenceEqualityComparer.Instance);

    internal sealed class Atlas
    {
        public readonly HashSet<int> Codepoints = new();
        public Font Font;
        public bool Loaded;
        public bool BuiltIn;
        public bool Stale = true;
    }

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 4, MaxPixelSize);

    /// <summary>The atlas for a face at a pixel size, with <paramref name="codepoint"/> queued if it is new.</summary>
    public Atlas Request(FontFace face, int pixelSize, int codepoint)
    {
        if (!_atlases.TryGetValue((face, pixelSize), out Atlas? atlas))
        {
            atlas = new Atlas { BuiltIn = face.IsBuiltIn || FileOf(face) is null };
            for (int c = 32; c < 127; c++)
                atlas.Codepoints.Add(c);
            _atlases[(face, pixelSize)] = atlas;
        }
        if (!atlas.BuiltIn && atlas.Codepoints.Add(codepoint))
            atlas.Stale = true;
        return atlas;
    }

    /// <summary>Makes the atlas again if characters were added since; returns the font to draw with.</summary>
    public Font Ready(FontFace face, int pixelSize, Atlas atlas)
    {
        if (atlas.BuiltIn)
            return Raylib.GetFontDefault();
        if (!atlas.Stale && atlas.Loaded)
            return atlas.Font;
        atlas.Stale = false;
        byte[]? file = FileOf(face);
        if (file is null)
        {
            atlas.BuiltIn = true;
            return Raylib.GetFontDefault();
        }
        int[] codepoints = atlas.Codepoints.ToArray();
        Font font = LoadFont(file, pixelSize, codepoints);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning("The font " + face.Name + " could not be rasterised at " + pixelSize + " px; the built-in font stands in.");
            atlas.BuiltIn = true;
            return Raylib.GetFontDefault();
        }
        if (atlas.Loaded)
        {
            // Glyphs of the old atlas may still wait in the batch; draw them before their texture goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(atlas.Font);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlas.Font = font;
        atlas.Loaded = true;
        return font;
    }

    /// <summary>
    /// The face's glyphs for <paramref name="codepoints"/>, rasterised by raylib and laid out here on an image that
    /// holds them all. Raylib's own atlas guesses its image from the glyphs' widths and, with enough wide glyphs
    /// (Hangul, Chinese), leaves the last ones unplaced with rectangles of whatever the memory held, which then draw
    /// as bars and specks. An empty font (no texture) when the face cannot be read.
    /// </summary>
    private static unsafe Font LoadFont(byte[] file, int pixelSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        // Raylib warns of any glyph taller than the pixel size ('|' at small sizes), which is drawn all the same; a
        // face that cannot be read is told by the caller.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (glyphs == null)
            return default;
        int count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        GlyphAtlasLayout layout = GlyphAtlasLayout.Pack(sizes, GlyphPadding);

        // White with the glyph's coverage as alpha, as raylib's own atlas is, so the label's colour tints it.
        Raylib_cs.Image image = Raylib.GenImageColor(layout.Width, layout.Height, new Raylib_cs.Color(255, 255, 255, 0));
        byte* pixels = (byte*)image.Data;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            Raylib_cs.Image glyph = glyphs[i].Image;
            (int x, int y) = layout.Positions[i];
            recs[i] = new Rectangle(x, y, glyph.Width, glyph.Height);
            if (glyph.Data == null || glyph.Format != PixelFormat.UncompressedGrayscale)
                continue;
            byte* coverage = (byte*)glyph.Data;
            for (int row = 0; row < glyph.Height; row++)
            {
                for (int column = 0; column < glyph.Width; column++)
                    pixels[(((long)(y + row) * layout.Width) + x + column) * 4 + 3] = coverage[row * glyph.Width + column];
            }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return new Font
        {
            BaseSize = pixelSize,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    public void Dispose()
    {
        foreach (Atlas atlas in _atlases.Values)
        {
            if (atlas.Loaded)
                Raylib.UnloadFont(atlas.Font);
        }
        _atlases.Clear();
    }

    private byte[]? FileOf(FontFace face)
    {
        if (_files.TryGetValue(face, out byte[]? data))
            return data;
        try
        {
            data = face.LoadFontFile();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning("The font file of " + face.Name + " could not be read (" + e.Message + "); the built-in font stands in.");
            data = null;
        }
        _files[face] = data;
        return data;
    }
}
