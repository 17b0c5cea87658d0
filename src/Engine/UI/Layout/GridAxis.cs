namespace Ondravel.Engine.UI;

/// <summary>Which way a <see cref="GridLayoutGroup"/> fills first.</summary>
public enum GridAxis
{
    /// <summary>Row by row (default).</summary>
    Horizontal,

    /// <summary>Column by column.</summary>
    Vertical,
}
