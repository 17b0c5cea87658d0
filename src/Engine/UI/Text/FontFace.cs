namespace Ondravel.Engine.UI;

/// <summary>
/// One face of a font as the layout sees it: which characters it has and how far each advances. Sizes follow the
/// renderer's rasteriser: a font size of N means ascent minus descent is N units, so metrics here are shares of
/// the font size.
/// </summary>
public abstract class FontFace
{
    public abstract string Name { get; }

    /// <summary>Height above the baseline, as a share of the font size.</summary>
    public float Ascent { get; protected init; } = 0.8f;

    /// <summary>Depth below the baseline (negative), as a share of the font size.</summary>
    public float Descent { get; protected init; } = -0.2f;

    /// <summary>Extra space between lines, as a share of the font size.</summary>
    public float LineGap { get; protected init; }

    /// <summary>
    /// Ascent minus descent over the em square. Faces differ here, so a fallback face is drawn at a size that gives
    /// it the main face's em, and mixed scripts look the same size.
    /// </summary>
    public float HeightPerEm { get; protected init; } = 1f;

    /// <summary>Distance between two baselines, as a share of the font size.</summary>
    public float LineHeight => Ascent - Descent + LineGap;

    /// <summary>The file the face comes from (the renderer loads the same one), or null for a face made in code.</summary>
    public virtual string? FilePath => null;

    /// <summary>The face's place in a font collection file; 0 for a single font.</summary>
    public virtual int FaceIndex => 0;

    /// <summary>True for the stand-in used when no font file was found; the renderer draws it with its built-in font.</summary>
    public virtual bool IsBuiltIn => false;

    public abstract bool HasGlyph(int codepoint);

    /// <summary>Horizontal advance of <paramref name="codepoint"/>, as a share of the font size.</summary>
    public abstract float Advance(int codepoint);

    /// <summary>The face as a standalone font file (a face taken out of a collection), for the renderer; null when made in code.</summary>
    public virtual byte[]? LoadFontFile() => null;

    public override string ToString() => Name;
}
