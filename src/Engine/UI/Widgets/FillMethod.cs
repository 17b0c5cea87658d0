namespace Ondravel.Engine.UI;

/// <summary>How a filled <see cref="Image"/> grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left or right edge (<see cref="FillOrigin"/> Left or Right).</summary>
    Horizontal,

    /// <summary>From the bottom or top edge.</summary>
    Vertical,

    /// <summary>A sweep around the centre, starting at the bottom, right, top or left, clockwise or not.</summary>
    Radial360,
}
