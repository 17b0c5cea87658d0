namespace Ondravel.Engine.UI;

/// <summary>What a <see cref="ContentSizeFitter"/> sizes its element to along an axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,

    MinSize,

    PreferredSize,
}
