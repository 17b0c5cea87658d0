namespace Ondravel.Engine.UI;

/// <summary>
/// The faces a label draws with: a character comes from the first face that has it (Latin from the main face,
/// Hangul and CJK from a fallback), bold text from the bold faces when there are any. <see cref="Default"/> is
/// found on the system the first time it is needed (<see cref="SystemFonts"/>); tests set it to a face made in
/// code so layouts do not depend on the machine.
/// </summary>
public sealed class UIFont
{
    private static UIFont? s_default;

    private readonly FontFace[] _regular;
    private readonly FontFace[] _bold;

    public UIFont(IReadOnlyList<FontFace> regular, IReadOnlyList<FontFace>? bold = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        if (regular.Count == 0)
            throw new ArgumentException("A font needs at least one face.", nameof(regular));
        _regular = regular.ToArray();
        _bold = bold?.ToArray() ?? [];
    }

    /// <summary>The font of labels that have none of their own. Setting null finds the system font again on next use.</summary>
    public static UIFont Default
    {
        get => s_default ??= SystemFonts.LoadDefault();
        set => s_default = value;
    }

    /// <summary>A font of one fixed-pitch face, for tests and tools.</summary>
    public static UIFont FixedPitch(float advance = 0.5f) => new([new FixedPitchFace(advance)]);

    /// <summary>The main face: line metrics come from it.</summary>
    public FontFace Primary => _regular[0];

    public IReadOnlyList<FontFace> Faces => _regular;

    public IReadOnlyList<FontFace> BoldFaces => _bold;

    /// <summary>
    /// The face to draw <paramref name="codepoint"/> with. For bold text without a bold face that has it, the regular
    /// face is given and <paramref name="fakeBold"/> is set (the renderer thickens it). A character no face has comes
    /// from the main face (drawn as its missing-glyph box).
    /// </summary>
    public FontFace Resolve(int codepoint, bool bold, out bool fakeBold)
    {
        fakeBold = false;
        if (bold)
        {
            foreach (FontFace face in _bold)
            {
                if (face.HasGlyph(codepoint))
                    return face;
            }
            fakeBold = true;
        }
        foreach (FontFace face in _regular)
        {
            if (face.HasGlyph(codepoint))
                return face;
        }
        return _regular[0];
    }
}
