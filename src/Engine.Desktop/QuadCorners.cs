/*
 * Works out a quad's four screen positions and four texture coordinates once, in Of, and holds
 * them as an immutable value. Corner i of Position and corner i of TexCoord belong together, and
 * both follow the order in which Of passes them to the constructor. LayerRecording and
 * RaylibSpriteCanvas read them by index to fill their vertices.
 */
using System.Numerics;
using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The corners of a textured quad as raylib's DrawTexturePro places them, in its order (top-left, bottom-left,
/// bottom-right, top-right): the destination rectangle at its corner minus <c>origin</c>, turned by the rotation (degrees)
/// about its (x, y); a negative source width mirrors the picture, a negative height turns it upside down.
/// </summary>
internal readonly struct QuadCorners
{
    private readonly Vector2 _p0, _p1, _p2, _p3;
    private readonly Vector2 _t0, _t1, _t2, _t3;

    private QuadCorners(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        (_p0, _p1, _p2, _p3) = (p0, p1, p2, p3);
        (_t0, _t1, _t2, _t3) = (t0, t1, t2, t3);
    }

    /// <summary>
    /// Any index other than 0, 1 or 2 gives the last corner, top-right, rather than throwing.
    /// </summary>
    public Vector2 Position(int corner) => corner switch { 0 => _p0, 1 => _p1, 2 => _p2, _ => _p3 };

    public Vector2 TexCoord(int corner) => corner switch { 0 => _t0, 1 => _t1, 2 => _t2, _ => _t3 };

    public static QuadCorners Of(float textureWidth, float textureHeight, Rectangle source, Rectangle dest, Vector2 origin, float rotation)
    {
        bool flipX = false;
        if (source.Width < 0f)
        {
            flipX = true;
            source.Width = -source.Width;
        }
        // Height stays negative, which makes the flip: Y 0 with height -16 becomes Y 16, so top is
        // taken at 16 and bottom at 0.
        if (source.Height < 0f)
            source.Y -= source.Height;
        // Only the source's signs mirror the picture; a negative destination size counts as its
        // absolute value.
        float w = MathF.Abs(dest.Width), h = MathF.Abs(dest.Height);
        Vector2 topLeft, topRight, bottomLeft, bottomRight;
        if (rotation == 0f)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            topLeft = new Vector2(x, y);
            topRight = new Vector2(x + w, y);
            bottomLeft = new Vector2(x, y + h);
            bottomRight = new Vector2(x + w, y + h);
        }
        else
        {
            float radians = rotation * (MathF.PI / 180f);
            float sin = MathF.Sin(radians), cos = MathF.Cos(radians);
            // dx and dy lead from the pivot to the unturned top-left corner. At 90 degrees with no
            // origin, a 4 by 2 quad at (10, 20) has its top-right at (10, 24) and its bottom-left
            // at (8, 20).
            float x = dest.X, y = dest.Y, dx = -origin.X, dy = -origin.Y;
            topLeft = new Vector2(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            topRight = new Vector2(x + (dx + w) * cos - dy * sin, y + (dx + w) * sin + dy * cos);
            bottomLeft = new Vector2(x + dx * cos - (dy + h) * sin, y + dx * sin + (dy + h) * cos);
            bottomRight = new Vector2(x + (dx + w) * cos - (dy + h) * sin, y + (dx + w) * sin + (dy + h) * cos);
        }
        // Pixels become fractions of the texture, so the texture's sizes must not be zero.
        float left = source.X / textureWidth, right = (source.X + source.Width) / textureWidth;
        float top = source.Y / textureHeight, bottom = (source.Y + source.Height) / textureHeight;
        if (flipX)
            (left, right) = (right, left);
        return new QuadCorners(topLeft, bottomLeft, bottomRight, topRight,
            new Vector2(left, top), new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top));
    }
}
