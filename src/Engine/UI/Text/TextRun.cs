namespace Ondravel.Engine.UI;

/// <summary>
/// A stretch of a label's visible text with one style: <see cref="Color"/> and <see cref="Size"/> are null where no
/// tag set them (the label's own apply).
/// </summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, float? Size, bool Bold);
