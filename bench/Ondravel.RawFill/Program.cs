/*
 * Measures what a frame of textured, blended quads costs in raylib alone. Main turns the arguments
 * into an Options record, opens the window, builds three textures in code and lays out the crowd
 * once. Each frame then draws ground, shadows, sprites and weather in that back-to-front order,
 * and the clock starts only after the warm-up frames. All motion comes from the frame number, so
 * the same options draw the same sequence on a fast or a slow machine. Textures need the window's
 * graphics context, so they are made after it opens and unloaded before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Ondravel.RawFill;

/// <summary>
/// The stress scene's fragment load drawn with plain raylib and nothing else: a ground over the window, the crowd
/// of smoothed, blended sprites (each with its shadow) packed in a disc round the middle as the scene holds it,
/// and a weather layer over the whole window, all from textures made here. The defaults are the scene's: 2,000
/// enemies drawn 19 px across on average (a square of the same area), shadows about 11, in a disc of 8 units
/// (240 px) at the scene's 30 px a unit. It prints the same "steady" line the
/// stress scene prints, so the two can be set side by side (bench/README.md, "Drawn scenes").
/// </summary>
public static class Program
{
    /// <summary>
    /// Drawn but not timed, so first-use costs such as JIT compilation stay out of the average; the
    /// default 3000 frames make a loop of 3060.
    /// </summary>
    private const int WarmUpFrames = 60;

    /// <summary>
    /// Exit codes: 2 for arguments that don't parse, 1 when no window opens, 0 otherwise.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: Ondravel.RawFill [--frames N] [--sprites N] [--size PX] [--radius PX] [--window WxH] [--screenshot FILE]");
            return 2;
        }
        // Raylib writes its info log to standard output, where it would mix with the result line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "raw fill");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        // Zero lifts the frame cap; with a target rate EndDrawing would wait, and the result would
        // measure that wait.
        Raylib.SetTargetFPS(0);
        Texture2D ground = MakeGround();
        Texture2D atlas = MakeAtlas();
        Texture2D weather = MakeWeather();
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        // Ground and weather are sampled outside their 256 px textures, so both must tile: a 540
        // px wide window spans about 2.1 copies.
        Raylib.SetTextureWrap(ground, TextureWrap.Repeat);
        Raylib.SetTextureWrap(weather, TextureWrap.Repeat);

        var crowd = new Vector2[options.Sprites];
        var kinds = new int[options.Sprites];
        var center = new Vector2(options.Width * 0.5f, options.Height * 0.5f);
        for (int i = 0; i < crowd.Length; i++)
        {
            // The sunflower spiral: an even disc, as the settled pile.
            float r = options.Radius * MathF.Sqrt((i + 0.5f) / crowd.Length);
            // The golden angle in radians, which keeps successive points from lining up in spokes.
            // The square root in the radius keeps the density even: with 2,000 sprites and radius
            // 240, i = 500 lands at about 120 px, so a quarter of the crowd lies within half the
            // radius.
            float a = i * 2.39996f;
            crowd[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            kinds[i] = i % 4;
        }

        long start = 0;
        for (int frame = 0; frame < options.Frames + WarmUpFrames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == WarmUpFrames)
                start = Stopwatch.GetTimestamp();
            // Time advances by 1/60 a frame whatever the real speed.
            float t = frame / 60f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // The ground, scrolled a little so nothing is the same two frames running.
            Raylib.DrawTexturePro(ground, new Rectangle(t * 3f, 0f, options.Width, options.Height),
                new Rectangle(0f, 0f, options.Width, options.Height), Vector2.Zero, 0f, Color.White);
            float size = options.Size;
            var shadowColor = new Color(255, 255, 255, 110);
            // Shadows get a pass of their own first, so none falls on top of a neighbour's body.
            // Both passes use the one atlas, which lets raylib batch them without a texture
            // switch.
            for (int i = 0; i < crowd.Length; i++)
            {
                Vector2 p = Jiggle(crowd[i], i, t);
                // The origin is half the drawn size, so the shadow is centred on p.X and 0.4 of a
                // size below p.Y: at 19 px it is 15.2 x 7.6 px, 7.6 px down.
                Raylib.DrawTexturePro(atlas, new Rectangle(64f, 64f, 64f, 32f), new Rectangle(p.X, p.Y + size * 0.4f, size * 0.8f, size * 0.4f),
                    new Vector2(size * 0.4f, size * 0.2f), 0f, shadowColor);
            }
            for (int i = 0; i < crowd.Length; i++)
            {
                // Same index and time as in the shadow pass, so each body stays over its shadow.
                Vector2 p = Jiggle(crowd[i], i, t);
                int k = kinds[i];
                // Kind picks a 64 px cell, column k % 2 and row k / 2, so kind 2 starts at (0,
                // 64). A negative width makes raylib mirror the sprite.
                var source = new Rectangle(k % 2 * 64f, k / 2 * 64f, i % 2 == 0 ? 64f : -64f, 64f);
                Raylib.DrawTexturePro(atlas, source, new Rectangle(p.X, p.Y, size, size), new Vector2(size * 0.5f), 0f, Color.White);
            }
            // The source moves about -0.67 px across and -6.67 px down each frame, so its corner
            // goes negative and relies on the repeat wrap.
            Raylib.DrawTexturePro(weather, new Rectangle(-t * 40f, -t * 400f, options.Width, options.Height),
                new Rectangle(0f, 0f, options.Width, options.Height), Vector2.Zero, 0f, new Color(255, 255, 255, 120));
            if (frame == options.Frames + WarmUpFrames - 1 && options.Screenshot is not null)
            {
                // Raylib queues quads; without this flush the ones still waiting would be missing
                // from the screenshot.
                Rlgl.DrawRenderBatchActive();
                Image shot = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(shot, options.Screenshot);
                Raylib.UnloadImage(shot);
            }
            Raylib.EndDrawing();
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // The invariant culture keeps a decimal point on every machine; 6 s over 3000 frames
        // prints 2.00.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steady: {options.Frames} frames, {seconds * 1000.0 / options.Frames:0.00} ms a frame, 0 bytes a frame (raw fill: {options.Sprites} sprites of {options.Size:0} px in a disc of {options.Radius:0} px)"));
        Raylib.UnloadTexture(ground);
        Raylib.UnloadTexture(atlas);
        Raylib.UnloadTexture(weather);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Shifts each axis by at most 1.5 px, with a phase from the index so neighbours don't move in
    /// step.
    /// </summary>
    private static Vector2 Jiggle(Vector2 at, int i, float t) =>
        at + new Vector2(MathF.Sin(t * 3f + i), MathF.Cos(t * 2.3f + i * 0.7f)) * 1.5f;

    private static Texture2D MakeGround()
    {
        Image image = Raylib.GenImagePerlinNoise(256, 256, 0, 0, 4f);
        // The tint multiplies the grey noise, so full white becomes (90, 140, 70).
        Raylib.ImageColorTint(ref image, new Color(90, 140, 70, 255));
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>Four soft-edged creatures and a shadow on one 128 x 128 page, as the game's atlas holds its crowd.</summary>
    private static Texture2D MakeAtlas()
    {
        Image image = Raylib.GenImageColor(128, 128, Color.Blank);
        Color[] bodies = [new(200, 90, 80, 255), new(120, 170, 70, 255), new(150, 150, 170, 255), new(220, 200, 150, 255)];
        for (int k = 0; k < 4; k++)
        {
            int ox = k % 2 * 64, oy = k / 2 * 64;
            for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // An ellipse of radii 30 and 28 leaves clear pixels at the cell's border, so
                // bilinear filtering doesn't pull in the next cell.
                float dx = (x - 31.5f) / 30f, dy = (y - 33.5f) / 28f;
                float d = dx * dx + dy * dy;
                if (d > 1f)
                    continue;
                // Opaque up to d = 0.75, then fading to nothing at the rim: d = 0.9 gives about
                // 102.
                byte alpha = (byte)Math.Clamp((1f - d) * 4f * 255f, 0f, 255f);
                Color c = bodies[k];
                // Runs from 1.3 at the top to 0.7 at the bottom; 220 x 1.3 is 286, hence the cap
                // at 255 before the byte cast.
                float shade = 0.7f + 0.3f * (1f - dy);
                Raylib.ImageDrawPixel(ref image, ox + x, oy + y, new Color((byte)Math.Min(255f, c.R * shade), (byte)Math.Min(255f, c.G * shade), (byte)Math.Min(255f, c.B * shade), alpha));
            }
        }
        // The shadow: a dark ellipse in the bottom-right quarter's upper half.
        for (int y = 0; y < 32; y++)
        for (int x = 0; x < 64; x++)
        {
            float dx = (x - 31.5f) / 30f, dy = (y - 15.5f) / 14f;
            float d = dx * dx + dy * dy;
            // With d at most 1 the alpha stays between 0 and 200, so the cast can't overflow.
            if (d <= 1f)
                Raylib.ImageDrawPixel(ref image, 64 + x, 64 + y, new Color((byte)0, (byte)0, (byte)0, (byte)((1f - d) * 200f)));
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private static Texture2D MakeWeather()
    {
        Image image = Raylib.GenImageColor(256, 256, Color.Blank);
        // A fixed seed repeats the same positions on every run.
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            int x = random.Next(256), y = random.Next(256);
            Raylib.ImageDrawLine(ref image, x, y, x - 2, y + 12, new Color(200, 210, 255, 160));
        }
        // A faint veil over every pixel, as the weather overlay tints the whole field.
        Raylib.ImageDrawRectangle(ref image, 0, 0, 256, 256, new Color(40, 50, 90, 40));
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private sealed record Options(int Frames, int Sprites, float Size, float Radius, int Width, int Height, string? Screenshot = null)
    {
        /// <summary>
        /// Reads name and value pairs over the defaults; a repeated option's last value wins. Null
        /// means an unknown name, a bad value or a name left without one.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            var o = new Options(3000, 2000, 19f, 240f, 540, 960);
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                string value = args[i + 1];
                switch (args[i])
                {
                    // A failed guard falls through to default, so "--frames 0" is refused and the
                    // average never divides by zero.
                    case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out int f) && f > 0:
                        o = o with { Frames = f };
                        break;
                    case "--sprites" when int.TryParse(value, CultureInfo.InvariantCulture, out int s) && s > 0:
                        o = o with { Sprites = s };
                        break;
                    case "--size" when float.TryParse(value, CultureInfo.InvariantCulture, out float px) && px > 0f:
                        o = o with { Size = px };
                        break;
                    case "--radius" when float.TryParse(value, CultureInfo.InvariantCulture, out float r) && r > 0f:
                        o = o with { Radius = r };
                        break;
                    case "--screenshot":
                        o = o with { Screenshot = value };
                        break;
                    case "--window" when TryWindow(value, out int w, out int h):
                        o = o with { Width = w, Height = h };
                        break;
                    default:
                        return null;
                }
            }
            // The loop skips an unpaired last argument, so an odd count is caught here.
            return args.Length % 2 == 0 ? o : null;
        }

        private static bool TryWindow(string value, out int w, out int h)
        {
            // Both out values must be set even when the checks below stop early, as for "540",
            // which has no second part.
            w = h = 0;
            string[] parts = value.Split('x');
            return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out h)
                && w > 0 && h > 0;
        }
    }
}
