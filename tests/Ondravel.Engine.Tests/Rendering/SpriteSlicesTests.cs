using System.Numerics;
using Ondravel.Engine.Rendering;

namespace Ondravel.Engine.Tests.Rendering;

public sealed class SpriteSlicesTests
{
    // A 40 x 30 frame at (100, 50) of its texture with borders left 10, bottom 5, right 8, top 6 pixels.
    private static Sprite Frame(Vector4 border) =>
        new(new Texture("frame", 256, 256), new SpriteRect(100, 50, 40, 30)) { Border = border };

    private static readonly Vector4 s_frameBorder = new(10, 5, 8, 6);

    [Fact]
    public void CornersKeepTheirSizeWhileEdgesAndTheMiddleStretch()
    {
        Span<SlicePiece> pieces = stackalloc SlicePiece[SpriteSlices.MaxPieces];
        // Drawn 2 x 1 units with a pixel of border worth 0.01 units.
        int count = SpriteSlices.Slice(Frame(s_frameBorder), 2f, 1f, new Vector2(0.01f), pieces);

        Assert.Equal(9, count);
        // Top-left corner: 10 x 6 pixels, at the top-left of both.
        Assert.Equal(new SlicePiece(0f, 0f, 0.1f, 0.06f, new SpriteRect(100, 50, 10, 6)), Rounded(pieces[0]));
        // Middle: what is left of the rectangle, showing what is left of the frame.
        Assert.Equal(new SlicePiece(0.1f, 0.06f, 1.82f, 0.89f, new SpriteRect(110, 56, 22, 19)), Rounded(pieces[4]));
        // Bottom-right corner: 8 x 5 pixels at the bottom-right.
        Assert.Equal(new SlicePiece(1.92f, 0.95f, 0.08f, 0.05f, new SpriteRect(132, 75, 8, 5)), Rounded(pieces[8]));
        float area = 0f;
        for (int i = 0; i < count; i++)
            area += pieces[i].Width * pieces[i].Height;
        Assert.True(MathF.Abs(area - 2f) < 1e-4f, "the pieces do not cover the drawn rectangle once: area " + area);
    }

    [Fact]
    public void ARectangleSmallerThanItsBordersShrinksThemInProportion()
    {
        Span<SlicePiece> pieces = stackalloc SlicePiece[SpriteSlices.MaxPieces];
        // 0.09 units wide against 0.18 of left and right border: both halve, the middle column vanishes.
        int count = SpriteSlices.Slice(Frame(s_frameBorder), 0.09f, 1f, new Vector2(0.01f), pieces);

        Assert.Equal(6, count);
        Assert.Equal(0.05f, pieces[0].Width, 4);
        Assert.Equal(0.04f, pieces[1].Width, 4);
        Assert.Equal(0.05f, pieces[1].X, 4);
    }

    [Fact]
    public void ASpriteWithoutABorderIsOneStretchedPieceAndABorderPastTheFrameIsCutToIt()
    {
        Span<SlicePiece> pieces = stackalloc SlicePiece[SpriteSlices.MaxPieces];
        Assert.Equal(1, SpriteSlices.Slice(Frame(Vector4.Zero), 3f, 2f, new Vector2(0.01f), pieces));
        Assert.Equal(new SlicePiece(0f, 0f, 3f, 2f, new SpriteRect(100, 50, 40, 30)), pieces[0]);

        int count = SpriteSlices.Slice(Frame(new Vector4(60, 0, 60, 0)), 3f, 2f, new Vector2(0.01f), pieces);
        for (int i = 0; i < count; i++)
        {
            SpriteRect s = pieces[i].Source;
            Assert.True(s.X >= 100 && s.X + s.Width <= 140, "piece " + i + " reads outside the frame: " + s);
        }
    }

    private static SlicePiece Rounded(SlicePiece p) =>
        new(R(p.X), R(p.Y), R(p.Width), R(p.Height), p.Source);

    private static float R(float v) => MathF.Round(v, 4);
}
