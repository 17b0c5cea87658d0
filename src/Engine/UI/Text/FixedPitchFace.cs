namespace Ondravel.Engine.UI;

/// <summary>
/// A face where every character has the same advance: the stand-in when the system has no font file (drawn with the
/// renderer's built-in font), and the font of tests, whose layouts it makes easy to reckon.
/// </summary>
public sealed class FixedPitchFace : FontFace
{
    private readonly float _advance;

    public FixedPitchFace(float advance = 0.5f, bool builtIn = false, string name = "Fixed pitch")
    {
        _advance = advance;
        IsBuiltIn = builtIn;
        Name = name;
        Ascent = 0.8f;
        Descent = -0.2f;
    }

    public override string Name { get; }

    public override bool IsBuiltIn { get; }

    public override bool HasGlyph(int codepoint) => true;

    public override float Advance(int codepoint) => _advance;
}
