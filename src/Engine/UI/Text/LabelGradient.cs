namespace Ondravel.Engine.UI;

/// <summary>
/// A colour gradient that runs across the glyphs of the label on the same entity while this component is enabled:
/// each glyph is tinted between <see cref="From"/> and <see cref="To"/> by its place along the label, and the
/// pattern slides along by <see cref="Speed"/> label widths a second of real time (it moves while the game is
/// frozen). Disabling the component gives the label its plain colours back.
/// </summary>
public sealed class LabelGradient : Component
{
    private Label? _label;

    public Color From { get; set; } = Color.FromBytes(255, 236, 120);

    public Color To { get; set; } = Color.FromBytes(255, 120, 60);

    /// <summary>Label widths the pattern moves per real second.</summary>
    public float Speed { get; set; } = 0.6f;

    /// <summary>Where the pattern stands now, 0 to 1.</summary>
    public float Offset { get; set; }

    /// <summary>The tint at <paramref name="across"/> (0 at the label's left edge, 1 at its right): a wave from From to To and back.</summary>
    public Color Sample(float across)
    {
        float t = across + Offset;
        t -= MathF.Floor(t);
        float wave = 1f - MathF.Abs(2f * t - 1f);
        return Color.Lerp(From, To, wave);
    }

    /// <summary>The tint of glyph <paramref name="index"/> of the label's layout.</summary>
    public Color GlyphTint(Label label, int index)
    {
        ArgumentNullException.ThrowIfNull(label);
        IReadOnlyList<TextGlyph> glyphs = label.Layout.Glyphs;
        if (index < 0 || index >= glyphs.Count)
            return Color.White;
        Rect rect = label.RectTransform.Rect;
        float across = rect.Width > 0f ? (glyphs[index].Pen.X - rect.X) / rect.Width : 0f;
        return Sample(across);
    }

    protected override void OnEnable()
    {
        _label = GetComponent<Label>();
        if (_label is not null)
            _label.Gradient = this;
    }

    protected override void OnDisable()
    {
        if (_label is not null && ReferenceEquals(_label.Gradient, this))
            _label.Gradient = null;
    }

    protected override void Update()
    {
        float next = Offset + Speed * Time.UnscaledDeltaTime;
        Offset = next - MathF.Floor(next);
    }
}
