namespace Ondravel.Engine.UI;

/// <summary>Where a filled <see cref="Image"/> starts: an edge for bars, the start of the sweep for radial fills.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
