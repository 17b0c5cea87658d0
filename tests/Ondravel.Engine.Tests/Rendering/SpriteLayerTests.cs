/*
 * Draws sprites through SpriteLayer into RecordingCanvas, a test double that stores the quads with
 * their corners, tint and effect vector and feeds a draw call counter. One test draws a crowd,
 * then checks the call count and the effect decoded from its quads. Another has the canvas paint
 * its quads in memory and compares the bytes with a stored picture. The theory leaves the layer
 * out and holds SpriteEffectCode to the same blend written in plain floats. Effects travel as one
 * Vector3 per quad, so Encode, Decode and Apply must agree on its layout. A canvas keeps adding up
 * quads and calls, so a test needs a fresh one.
 */
using System.Globalization;
using System.Numerics;
using Ondravel.Engine.Desktop;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Tests.Support;
using Raylib_cs;
using Color = Ondravel.Engine.Color;
using Material = Ondravel.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using Shader = Ondravel.Engine.Rendering.Shader;
using Texture = Ondravel.Engine.Rendering.Texture;

namespace Ondravel.Engine.Tests.Rendering;

/// <summary>
/// The desktop sprite layer drawn on a recorder that counts draw calls as raylib's batch makes them and paints
/// its quads with the sprite shader's sum: the effects of a crowd stay in one batch, and look as they always did.
/// </summary>
public sealed class SpriteLayerTests : EngineTest
{
    /// <summary>
    /// In an overlay, red, green and blue are the colour mixed in and alpha is its share. At alpha
    /// 1, as in these five, the overlay replaces the sprite's colour and leaves its transparency
    /// alone.
    /// </summary>
    private static readonly Color s_freeze = new(0.25f, 0.25f, 1f, 1f);
    private static readonly Color s_burn = new(0.06f, 0.35f, 0.06f, 1f);
    private static readonly Color s_stun = new(1f, 1f, 1f, 1f);
    private static readonly Color s_hitFlash = new(0.6f, 0.6f, 0.6f, 1f);
    private static readonly Color s_flameHit = new(0.6f, 0f, 0f, 1f);

    [Fact]
    public void ACrowdWithEveryEffectIsDrawnInAHandfulOfDrawCalls()
    {
        // 600 enemies on one atlas page, their shadows on another below them; every look a battle gives.
        var unitPage = new Texture("units", 512, 512, "units.png");
        // The name must differ from the unit page's: the canvas hands out page ids by texture
        // name, and two pages are what makes two calls the expected count.
        var shadowPage = new Texture("shadow", 64, 64, "shadow.png");
        var flat = new Material(Shader.FlatColor);
        (Color? overlay, bool flat, Color tint)[] looks =
        [
            (null, false, Color.White), (s_freeze, false, Color.White), (s_burn, false, Color.White), (s_stun, false, Color.White),
            (s_hitFlash, false, Color.White), (s_flameHit, false, Color.White), (null, true, new Color(1f, 0.2f, 0.2f, 1f)),
            (null, false, new Color(1f, 1f, 1f, 0.5f)), (new Color(0.9f, 0.5f, 0.1f, 0.4f), false, Color.White),
        ];
        var items = new List<Renderer>();
        // Runs parallel to items: the check at the end pairs quad i with wanted[i], so an insert
        // or add on one list needs its twin on the other.
        var wanted = new List<(Vector4 Overlay, bool Flat)>();
        for (int i = 0; i < 600; i++)
        {
            var shadow = new Entity("Shadow").AddComponent<SpriteRenderer>();
            shadow.Sprite = new Sprite(shadowPage);
            shadow.Color = new Color(0f, 0f, 0f, 0.4f);
            // After i rounds the list holds i shadows, then i units, so index i is the end of the
            // shadows. The finished order is 600 shadows followed by 600 units; plain adds would
            // alternate the pages and break the batch at each sprite.
            items.Insert(i, shadow);
            wanted.Insert(i, (Vector4.Zero, false));
            var unit = new Entity("Enemy").AddComponent<SpriteRenderer>();
            // Sixteen frames 32 pixels wide span the 512 pixel page, so the units differ in source
            // rectangle and still share a page.
            unit.Sprite = new Sprite(unitPage, new SpriteRect(32f * (i % 16), 0f, 32f, 32f));
            unit.Transform.Position = new Vector3(i % 30, i / 30, 0f);
            (Color? overlay, bool isFlat, Color tint) = looks[i % looks.Length];
            unit.Color = tint;
            if (isFlat)
                unit.SharedMaterial = flat;
            if (overlay is { } o)
            {
                // Here the overlay comes from a property block, in the stored picture test from
                // the material, so between them the tests cover both ways of setting it.
                var block = new MaterialPropertyBlock();
                block.SetColor(Shader.OverlayColorId, o);
                unit.SetPropertyBlock(block);
            }
            items.Add(unit);
            wanted.Add((overlay is { } w ? new Vector4(w.R, w.G, w.B, w.A) : Vector4.Zero, isFlat));
        }

        var canvas = new RecordingCanvas();
        new SpriteLayer(canvas).Draw(items.ToArray(), items.Count);

        // Shadows in one run, the crowd in another: an effect that broke the batch would cost two calls a sprite.
        Assert.Equal(2, canvas.DrawCalls);
        Assert.Equal(items.Count, canvas.Quads.Count);
        for (int i = 0; i < items.Count; i++)
        {
            (Vector4 overlay, bool isFlat) = SpriteEffectCode.Decode(canvas.Quads[i].Effect);
            Assert.True(isFlat == wanted[i].Flat, $"quad {i}: flat {isFlat}, wanted {wanted[i].Flat}");
            // The distance is over all four channels together, in steps of 1/255. Being half a
            // step off in each of the four gives exactly 1 and fails.
            Assert.True(Vector4.Distance(overlay * 255f, wanted[i].Overlay * 255f) < 1f, $"quad {i}: overlay {overlay}, wanted {wanted[i].Overlay}");
        }
    }

    [Fact]
    public void EveryEffectPaintsTheStoredPicture()
    {
        // Plain, faded, freeze, burn, stun, hit flash, flame hit, flat colour, a partial overlay: 8 by 8 each, in a row.
        (Color tint, Color? overlay, bool flat)[] looks =
        [
            (Color.White, null, false), (new Color(1f, 1f, 1f, 0.6f), null, false), (Color.White, s_freeze, false),
            (Color.White, s_burn, false), (Color.White, s_stun, false), (Color.White, s_hitFlash, false),
            (Color.White, s_flameHit, false), (new Color(0.2f, 0.4f, 0.9f, 1f), null, true),
            (new Color(1f, 0.8f, 0.8f, 1f), new Color(0.9f, 0.5f, 0.1f, 0.4f), false),
        ];
        var picture = new Texture("pattern", 8, 8, "pattern.png");
        var items = new Renderer[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var r = new Entity("Sprite").AddComponent<SpriteRenderer>();
            // One pixel per unit makes the sprite 8 units wide, which fits Paint's scale of one
            // pixel a screen unit.
            r.Sprite = new Sprite(picture, pixelsPerUnit: 1f);
            // Positions step by one sprite width, so neighbours touch without overlapping: look 2
            // is centred at x = 20 and fills picture columns 16 to 23. The failure message relies
            // on this when it names the look as x / 8.
            r.Transform.Position = new Vector3(8f * i + 4f, -4f, 0f);
            r.Color = looks[i].tint;
            if (looks[i].flat)
                r.SharedMaterial = new Material(Shader.FlatColor);
            if (looks[i].overlay is { } o)
                r.Material.SetColor(Shader.OverlayColorProperty, o);
            items[i] = r;
        }
        var canvas = new RecordingCanvas();
        new SpriteLayer(canvas).Draw(items, items.Length);

        byte[,,] painted = canvas.Paint(8 * looks.Length, 8, new Vector3(30f, 60f, 30f) / 255f, Pattern);
        // Read from beside the test binaries, so the picture has to be copied to the output
        // directory with the build.
        byte[,,] stored = ReadPicture(Path.Combine(AppContext.BaseDirectory, "Rendering", "sprite-effects.ppm"));
        // The sizes are compared first because the loops below index both arrays by the stored
        // picture's bounds.
        Assert.Equal(stored.GetLength(0), painted.GetLength(0));
        Assert.Equal(stored.GetLength(1), painted.GetLength(1));
        for (int y = 0; y < stored.GetLength(0); y++)
        for (int x = 0; x < stored.GetLength(1); x++)
        for (int c = 0; c < 3; c++)
            Assert.True(Math.Abs(stored[y, x, c] - painted[y, x, c]) <= 2,
                $"pixel ({x}, {y}) of look {x / 8}, channel {c}: {painted[y, x, c]}, the stored picture has {stored[y, x, c]}");
    }

    /// <summary>The colour each look gives, against today's sum on the raw overlay: within 2/255, also after raylib makes the normal unit length.</summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0.25f, 0.25f, 1f, 1f, false)]
    [InlineData(1f, 1f, 1f, 1f, 0.06f, 0.35f, 0.06f, 1f, false)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, false)]
    [InlineData(1f, 1f, 1f, 0.7f, 0.6f, 0.6f, 0.6f, 1f, false)]
    [InlineData(0.9f, 0.8f, 0.7f, 1f, 0.33f, 0.67f, 0.01f, 0.37f, false)]
    [InlineData(0.2f, 0.4f, 0.9f, 0.8f, 0f, 0f, 0f, 0f, true)]
    [InlineData(0.2f, 0.4f, 0.9f, 1f, 1f, 0.2f, 0.1f, 0.5f, true)]
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 0.5f, 0.5f, 0f, false)]
    [InlineData(1f, 1f, 1f, 1f, 0.2f, 0.9f, 0.4f, 3f, false)]
    public void EachLookMatchesTodaysSum(float tr, float tg, float tb, float ta, float or, float og, float ob, float oa, bool flat)
    {
        var tint = new Vector4(tr, tg, tb, ta);
        // The expected sum uses alpha clamped to 0..1 while Encode gets the raw value, so the row
        // with alpha 3 passes only if Encode treats it as 1.
        var overlay = new Vector4(or, og, ob, Math.Clamp(oa, 0f, 1f));
        Vector3 effect = SpriteEffectCode.Encode(new Color(or, og, ob, oa), flat);
        // An opaque, a half clear and a wholly clear texel. The clear one still has its colour
        // compared, since no blending with a background happens here.
        foreach (Vector4 texel in new[] { Vector4.One, new Vector4(0.1f, 0.5f, 0.9f, 0.5f), new Vector4(0.8f, 0.2f, 0.3f, 0f) })
        {
            // Flat colour takes only the alpha from the texel: with texel alpha 0.5 and tint alpha
            // 0.8 the result is the tint's colour at alpha 0.4. Otherwise all four channels are
            // multiplied.
            Vector4 c = flat ? new Vector4(tint.X, tint.Y, tint.Z, texel.W * tint.W) : texel * tint;
            // The overlay is mixed in after the tint and is not tinted itself. For the row with
            // overlay alpha 0.37, a white texel gives red 0.9 * 0.63 + 0.33 * 0.37 = 0.689.
            var rgb = new Vector3(c.X, c.Y, c.Z) * (1f - overlay.W) + new Vector3(overlay.X, overlay.Y, overlay.Z) * overlay.W;
            var today = new Vector4(rgb, c.W);
            // Both lengths must give the same colour within the tolerance, so an encoding that
            // keeps information in the vector's length would fail on the second pass.
            foreach (Vector3 normal in new[] { effect, Vector3.Normalize(effect) })
            {
                Vector4 now = SpriteEffectCode.Apply(texel, tint, normal);
                Assert.True(MaxChannel(now - today) <= 2f / 255f, $"texel {texel}, normal {normal}: {now}, today {today}");
            }
        }
    }

    /// <summary>
    /// Takes the worst channel instead of a sum, so one channel that is off cannot hide behind
    /// three good ones.
    /// </summary>
    private static float MaxChannel(Vector4 v) => MathF.Max(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)), MathF.Max(MathF.Abs(v.Z), MathF.Abs(v.W)));

    /// <summary>The test picture's texel (bytes over 255): colour by place, a clear corner and a half-clear last column.</summary>
    private static Vector4 Pattern(int x, int y)
    {
        float a = x == 0 && y == 0 ? 0f : x == 7 ? 128f : 255f;
        // For example (7, 2) gives the bytes 224, 64, 160 and 128. Colour differs from texel to
        // texel, so a shifted or mirrored picture shows up in the comparison.
        return new Vector4(x * 32f, y * 32f, 160f, a) / 255f;
    }

    /// <summary>A plain-text (P3) picture: rows of red, green and blue.</summary>
    private static byte[,,] ReadPicture(string path)
    {
        // Drops lines that start with '#', then splits the rest at spaces into one run of words,
        // so line breaks in the file do not matter. A comment further along a line would be parsed
        // as a number and throw.
        string[] words = File.ReadAllLines(path).Where(static l => !l.StartsWith('#')).SelectMany(static l =>
            l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        Assert.Equal("P3", words[0]);
        int w = int.Parse(words[1], CultureInfo.InvariantCulture), h = int.Parse(words[2], CultureInfo.InvariantCulture);
        var pixels = new byte[h, w, 3];
        // Samples start at word 4, after the format, width, height and maximum value; the maximum
        // is not applied, so samples are taken as bytes as they stand. With w = 72, sample 220
        // belongs to pixel 73, which is row 1, column 1, and is its green.
        for (int i = 0; i < w * h * 3; i++)
            pixels[i / 3 / w, i / 3 % w, i % 3] = byte.Parse(words[4 + i], CultureInfo.InvariantCulture);
        return pixels;
    }

    private readonly record struct RecordedQuad(Texture2D Texture, QuadCorners Corners, RlColor Tint, Vector3 Effect);

    /// <summary>A canvas that keeps what it is given: every picture on a page of its own name, the quads in order.</summary>
    private sealed class RecordingCanvas : ISpriteCanvas
    {
        /// <summary>
        /// Ids start at 1, leaving 0 for the untextured shapes below. Two Texture objects of the
        /// same name count as one page.
        /// </summary>
        private readonly Dictionary<string, uint> _pages = new();
        /// <summary>
        /// A struct that changes itself in place. Making the field readonly would run its methods
        /// on copies and lose the count.
        /// </summary>
        private DrawCallCount _calls;

        public List<RecordedQuad> Quads { get; } = new();

        public int DrawCalls => _calls.Calls;

        /// <summary>
        /// Reports the whole texture as visible, unflipped and at offset zero, so the layer's
        /// source rectangles stay in the texture's own pixels and Paint can look texels up
        /// directly.
        /// </summary>
        public Texture2D Packed(Texture texture, out bool flippedRows, out Vector2 atlasOffset, out SpriteRect visible)
        {
            flippedRows = false;
            atlasOffset = Vector2.Zero;
            visible = TextureCache.WholeTexture;
            // Count is read before the new entry goes in, so the first name gets id 1 and the
            // second 2.
            if (!_pages.TryGetValue(texture.Name, out uint id))
                _pages[texture.Name] = id = (uint)_pages.Count + 1;
            return new Texture2D { Id = id, Width = texture.Width, Height = texture.Height };
        }

        /// <summary>
        /// Flushing at both ends of a layer closes the running batch, so quads from two layers are
        /// not counted as one call.
        /// </summary>
        public void BeginLayer() => _calls.Flush();

        public void EndLayer() => _calls.Flush();

        public void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint, Vector3 effect)
        {
            // The counter sees the page, the mode and the four corners but not the effect, which
            // rides along with the quad as data.
            _calls.Primitive(texture.Id, (int)DrawMode.Quads, 4);
            Quads.Add(new RecordedQuad(texture, QuadCorners.Of(texture.Width, texture.Height, source, dest, origin, rotation), tint, effect));
        }

        /// <summary>
        /// Rectangles and triangles are counted but not kept, so they do not appear in Quads or in
        /// what Paint returns.
        /// </summary>
        public void Rectangle(Rectangle dest, Vector2 origin, RlColor color) => _calls.Primitive(0, (int)DrawMode.Quads, 4);

        public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<RlColor> colors) =>
            _calls.Primitive(0, (int)DrawMode.Triangles, vertices.Length);

        /// <summary>
        /// Paints the unturned quads over a background, one pixel a screen unit, the texel nearest each pixel's
        /// centre through the sprite shader's sum, blended by its alpha as raylib blends.
        /// </summary>
        public byte[,,] Paint(int width, int height, Vector3 background, Func<int, int, Vector4> texel)
        {
            var image = new Vector3[height, width];
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image[y, x] = background;
            foreach (RecordedQuad q in Quads)
            {
                // Corners 0 and 2 lie opposite each other, which is enough to describe a quad that
                // is not turned. A rotated one would be painted as the upright box between those
                // two points.
                Vector2 p0 = q.Corners.Position(0), p2 = q.Corners.Position(2);
                Vector2 t0 = q.Corners.TexCoord(0), t2 = q.Corners.TexCoord(2);
                var tint = new Vector4(q.Tint.R, q.Tint.G, q.Tint.B, q.Tint.A) / 255f;
                for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    // Measures the pixel's centre as a fraction of the quad. For a quad from x = 8
                    // to 16, pixel 8 gives 0.0625 and pixel 16 gives 1.0625, which is skipped, so
                    // touching quads do not both paint the shared edge.
                    float fx = (x + 0.5f - p0.X) / (p2.X - p0.X), fy = (y + 0.5f - p0.Y) / (p2.Y - p0.Y);
                    if (fx < 0f || fx >= 1f || fy < 0f || fy >= 1f)
                        continue;
                    float u = t0.X + (t2.X - t0.X) * fx, v = t0.Y + (t2.Y - t0.Y) * fy;
                    Vector4 c = SpriteEffectCode.Apply(texel((int)(u * q.Texture.Width), (int)(v * q.Texture.Height)), tint, q.Effect);
                    // Colour is weighted by alpha here, over whatever earlier quads left in the
                    // image, so the recorded order matters. White at alpha 0.5 over 0.2 gives 0.6.
                    image[y, x] = new Vector3(c.X, c.Y, c.Z) * c.W + image[y, x] * (1f - c.W);
                }
            }
            var bytes = new byte[height, width, 3];
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                bytes[y, x, 0] = Color.ToByte(image[y, x].X);
                bytes[y, x, 1] = Color.ToByte(image[y, x].Y);
                bytes[y, x, 2] = Color.ToByte(image[y, x].Z);
            }
            return bytes;
        }
    }
}
