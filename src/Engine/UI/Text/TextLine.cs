namespace Ondravel.Engine.UI;

/// <summary>A line of a <see cref="TextLayout"/>: its glyphs, width, baseline (local y) and height.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float X, float Width, float Baseline, float Height);
