using System.Numerics;

namespace Ondravel.Engine.Rendering;

/// <summary>
/// Cuts a sprite with a nine-slice border into the pieces of a sliced drawing: the corners keep their size, the
/// edges stretch along their side and the middle both ways. The pieces are laid out unmirrored, x from the left and
/// y from the top of the drawn rectangle (texture rows run down too); mirroring is the drawer's.
/// </summary>
public static class SpriteSlices
{
    /// <summary>The most pieces a sliced sprite has.</summary>
    public const int MaxPieces = 9;

    /// <summary>
    /// Fills <paramref name="pieces"/> (room for <see cref="MaxPieces"/>) for <paramref name="sprite"/> drawn
    /// <paramref name="width"/> x <paramref name="height"/>, where one texture pixel of the border measures
    /// <paramref name="unitsPerPixel"/>; returns how many pieces there are (empty ones are left out). A sprite
    /// without a border is one piece, stretched. A rectangle smaller than its borders shrinks them in proportion
    /// rather than folding over.
    /// </summary>
    public static int Slice(Sprite sprite, float width, float height, Vector2 unitsPerPixel, Span<SlicePiece> pieces)
    {
        SpriteRect rect = sprite.Rect;
        Vector4 border = sprite.Border;
        // Borders wider than the sprite itself cannot be cut out of it.
        float left = Math.Clamp(border.X, 0f, rect.Width), right = Math.Clamp(border.Z, 0f, rect.Width - left);
        float bottom = Math.Clamp(border.Y, 0f, rect.Height), top = Math.Clamp(border.W, 0f, rect.Height - bottom);

        float drawnLeft = left * unitsPerPixel.X, drawnRight = right * unitsPerPixel.X;
        float drawnTop = top * unitsPerPixel.Y, drawnBottom = bottom * unitsPerPixel.Y;
        float fitX = drawnLeft + drawnRight > width && drawnLeft + drawnRight > 0f ? width / (drawnLeft + drawnRight) : 1f;
        float fitY = drawnTop + drawnBottom > height && drawnTop + drawnBottom > 0f ? height / (drawnTop + drawnBottom) : 1f;

        Span<float> xs = [0f, drawnLeft * fitX, width - drawnRight * fitX, width];
        Span<float> ys = [0f, drawnTop * fitY, height - drawnBottom * fitY, height];
        Span<float> us = [rect.X, rect.X + left, rect.X + rect.Width - right, rect.X + rect.Width];
        Span<float> vs = [rect.Y, rect.Y + top, rect.Y + rect.Height - bottom, rect.Y + rect.Height];
        int count = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                float w = xs[column + 1] - xs[column];
                float h = ys[row + 1] - ys[row];
                float sourceWidth = us[column + 1] - us[column];
                float sourceHeight = vs[row + 1] - vs[row];
                if (w <= 0f || h <= 0f || sourceWidth <= 0f || sourceHeight <= 0f)
                    continue;
                pieces[count++] = new SlicePiece(xs[column], ys[row], w, h, new SpriteRect(us[column], vs[row], sourceWidth, sourceHeight));
            }
        }
        return count;
    }
}
