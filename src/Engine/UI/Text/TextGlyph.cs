using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// One character placed by a <see cref="TextLayout"/>: its face, the pen position on the baseline (the label's
/// local space, y up), its size and colour. <see cref="CharIndex"/> is its place in the visible text.
/// </summary>
public readonly record struct TextGlyph(int Codepoint, FontFace Face, Vector2 Pen, float Size, float Advance, Color Color, bool FakeBold, int CharIndex);
