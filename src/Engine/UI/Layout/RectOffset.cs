/*
 * Keeps four side amounts, zero unless set and stored without range checks, and sums them per axis
 * on each read, so totals follow later edits.
 */
namespace Ondravel.Engine.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Left { get; set; }

    public float Right { get; set; }

    public float Top { get; set; }

    public float Bottom { get; set; }

    /// <summary>
    /// Left 4 and Right 6 give 10; a negative side lowers the sum.
    /// </summary>
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
