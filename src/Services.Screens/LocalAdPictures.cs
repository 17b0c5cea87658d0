/*
 * Paints the coin and wizard sprites that LocalAdVideo shows, working directly on RGBA bytes. The
 * first call to Coin or Wizard draws its shapes on a Paint canvas, turns the bytes into a UISprite
 * and keeps it in a static field, which later calls return. Shapes go down from back to front,
 * because each blends over what Pixels already holds. Disc, Box and Trapezoid work out how far
 * each pixel is covered, and Blend does the writing.
 */
using Ondravel.Engine.UI;

namespace Ondravel.Services.Screens;

/// <summary>The local video's pictures, painted in code: a gold coin and the wizard with hat, beard, robe and staff.</summary>
internal static class LocalAdPictures
{
    private static UISprite? s_coin;
    private static UISprite? s_wizard;

    public static UISprite Coin() => s_coin ??= PaintCoin();

    public static UISprite Wizard() => s_wizard ??= PaintWizard();

    private static UISprite PaintCoin()
    {
        const int Size = 32;
        var canvas = new Paint(Size, Size);
        // Concentric discs from large to small: a dark rim, the face and an inner ring, then a
        // highlight off centre. In another order the larger discs would hide the smaller ones.
        canvas.Disc(16f, 16f, 15.5f, 150, 96, 20);
        canvas.Disc(16f, 16f, 13f, 252, 200, 64);
        canvas.Disc(16f, 16f, 8f, 236, 170, 40);
        canvas.Disc(11f, 10f, 3f, 255, 244, 190);
        return UISprite.FromPixels("LocalAdCoin", Size, Size, canvas.Pixels);
    }

    private static UISprite PaintWizard()
    {
        const int Width = 96, Height = 128;
        var canvas = new Paint(Width, Height);
        // Staff first, so the hand covers it.
        canvas.Box(74f, 30f, 78f, 124f, 120, 78, 40);
        canvas.Disc(76f, 26f, 7f, 120, 230, 255);
        canvas.Disc(76f, 26f, 3.5f, 235, 255, 255);
        // Robe: a trapezoid widening to the hem.
        canvas.Trapezoid(62f, 124f, 30f, 66f, 14f, 82f, 70, 64, 170);
        canvas.Trapezoid(62f, 124f, 44f, 52f, 36f, 60f, 100, 92, 210);
        canvas.Box(30f, 88f, 66f, 93f, 230, 190, 70);
        // Face and beard.
        canvas.Disc(48f, 50f, 13f, 244, 204, 170);
        canvas.Trapezoid(56f, 92f, 38f, 58f, 46f, 50f, 246, 246, 246);
        canvas.Disc(43f, 48f, 2.4f, 40, 30, 50);
        canvas.Disc(53f, 48f, 2.4f, 40, 30, 50);
        // Hat: brim and a tall cone with a star.
        canvas.Box(24f, 36f, 72f, 42f, 58, 40, 130);
        canvas.Trapezoid(2f, 38f, 47f, 49f, 30f, 66f, 80, 52, 150);
        canvas.Disc(50f, 24f, 3f, 255, 226, 96);
        // The hand on the staff.
        canvas.Disc(74f, 78f, 5f, 244, 204, 170);
        return UISprite.FromPixels("LocalAdWizard", Width, Height, canvas.Pixels);
    }

    /// <summary>A small RGBA canvas with filled shapes, rows from the top, edges smoothed over one pixel.</summary>
    private sealed class Paint
    {
        private readonly int _width;
        private readonly int _height;

        public Paint(int width, int height)
        {
            _width = width;
            _height = height;
            Pixels = new byte[width * height * 4];
        }

        public byte[] Pixels { get; }

        /// <summary>
        /// Coverage is the radius minus the distance to the pixel's centre, so the soft edge lies
        /// inside the radius. With radius 13, a pixel 12.4 away is covered 0.6, one 12 or nearer
        /// fully, and one 13 or farther not at all.
        /// </summary>
        public void Disc(float cx, float cy, float radius, byte r, byte g, byte b)
        {
            for (int y = 0; y < _height; y++)
            {
                for (int x = 0; x < _width; x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    Blend(x, y, radius - MathF.Sqrt(dx * dx + dy * dy), r, g, b);
                }
            }
        }

        /// <summary>
        /// Edges are cut to whole pixels and stay hard. Only the right and bottom are clipped to
        /// the canvas, so left and top must not be negative.
        /// </summary>
        public void Box(float left, float top, float right, float bottom, byte r, byte g, byte b)
        {
            for (int y = (int)top; y < (int)bottom && y < _height; y++)
            {
                for (int x = (int)left; x < (int)right && x < _width; x++)
                    Blend(x, y, 1f, r, g, b);
            }
        }

        // Rows from top to bottom; each row spans between the two edges interpolated from top to bottom.
        public void Trapezoid(float top, float bottom, float topLeft, float topRight, float bottomLeft, float bottomRight, byte r, byte g, byte b)
        {
            for (int y = Math.Max(0, (int)top); y < (int)bottom && y < _height; y++)
            {
                // How far down the shape the row's centre lies. For the hat, from 2 to 38, row 20
                // gives 18.5 / 36 = 0.51, so its left edge has moved from 47 to about 38.3.
                float t = (y + 0.5f - top) / (bottom - top);
                float left = topLeft + (bottomLeft - topLeft) * t;
                float right = topRight + (bottomRight - topRight) * t;
                for (int x = 0; x < _width; x++)
                {
                    float centre = x + 0.5f;
                    // The added half centres the soft edge on the outline: a pixel whose centre
                    // lies exactly on it is half covered.
                    Blend(x, y, Math.Min(centre - left, right - centre) + 0.5f, r, g, b);
                }
            }
        }

        private void Blend(int x, int y, float coverage, byte r, byte g, byte b)
        {
            float a = Math.Clamp(coverage, 0f, 1f);
            if (a <= 0f)
                return;
            int at = (y * _width + x) * 4;
            float keep = 1f - a;
            // Mixes by coverage with what is there: 200 at half coverage over an empty pixel
            // stores 100, with alpha 127.
            Pixels[at] = (byte)(r * a + Pixels[at] * keep);
            Pixels[at + 1] = (byte)(g * a + Pixels[at + 1] * keep);
            Pixels[at + 2] = (byte)(b * a + Pixels[at + 2] * keep);
            Pixels[at + 3] = (byte)Math.Min(255f, 255f * a + Pixels[at + 3] * keep);
        }
    }
}
