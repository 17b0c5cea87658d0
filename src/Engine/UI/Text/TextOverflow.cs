namespace Ondravel.Engine.UI;

/// <summary>What a label does with text taller (or, unwrapped, wider) than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Draws past the rectangle.</summary>
    Overflow,

    /// <summary>Drops the lines that do not fit (the first line always shows).</summary>
    Truncate,

    /// <summary>As truncate, and ends the last line shown with "…".</summary>
    Ellipsis,

    /// <summary>Makes the text smaller, down to <see cref="Label.MinShrinkScale"/> of its size, until it fits.</summary>
    Shrink,
}
