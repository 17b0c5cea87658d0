namespace Ondravel.Engine.UI;

/// <summary>How a <see cref="Selectable"/> shows its state.</summary>
public enum SelectionTransition
{
    /// <summary>It does not: the graphic keeps its colour (display-only bars).</summary>
    None,

    /// <summary>Its target graphic is tinted by the state's colour of <see cref="Selectable.Colors"/>.</summary>
    ColorTint,
}
