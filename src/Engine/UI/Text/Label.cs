namespace Ondravel.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> (default) the text may carry colour, size and bold tags (see
/// <see cref="UI.RichText"/>). The font comes from <see cref="Font"/>, else <see cref="UIFont.Default"/>; sizes
/// are in canvas units. Its preferred width is the text on one line per paragraph, its preferred height the
/// wrapped text at its current width, so layout groups and size fitters can size it.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private readonly List<TextRun> _runs = new();
    private string _text = "";
    private string _plain = "";
    private bool _parsed;
    private bool _dirty = true;
    private TextSettings _built;
    private UIFont? _font;
    private UIFont? _builtFont;
    private float _fontSize = 32f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wordWrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private bool _bold;
    private float _minShrinkScale = 0.5f;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
                return;
            _text = value;
            _parsed = false;
            SetDirty();
            LayoutRebuilder.SetDirty();
        }
    }

    /// <summary>The font; null uses <see cref="UIFont.Default"/>.</summary>
    public UIFont? Font
    {
        get => _font;
        set => Change(ref _font, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, float.IsFinite(value) && value > 0f ? value : 1f);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    /// <summary>Breaks lines to the rectangle's width (default true); without, lines run on.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Change(ref _wordWrap, value);
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set => Change(ref _overflow, value);
    }

    /// <summary>Reads tags in the text (default true). Off, tags show as written (text the player typed).</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value)
                return;
            _richText = value;
            _parsed = false;
            SetDirty();
        }
    }

    /// <summary>Line height as a multiple of the font's own (1 by default).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Change(ref _lineSpacing, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Change(ref _bold, value);
    }

    /// <summary>For <see cref="TextOverflow.Shrink"/>: the smallest share of the size text may shrink to.</summary>
    public float MinShrinkScale
    {
        get => _minShrinkScale;
        set => Change(ref _minShrinkScale, value);
    }

    /// <summary>The visible text, without tags.</summary>
    public string PlainText
    {
        get
        {
            Parse();
            return _plain;
        }
    }

    /// <summary>The text laid out in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            TextSettings settings = CurrentSettings(RectTransform.Rect);
            if (_dirty || settings != _built)
            {
                Parse();
                _layout.Build(_plain, _runs, settings);
                _built = settings;
                _builtFont = settings.Font;
                _dirty = false;
            }
            return _layout;
        }
    }

    /// <summary>The settings the current layout was built with.</summary>
    public TextSettings Settings => CurrentSettings(RectTransform.Rect);

    /// <summary>Set by an input field: where to draw its caret (a visible-text index), or -1 for none.</summary>
    public int CaretIndex { get; internal set; } = -1;

    /// <summary>The gradient that tints the glyphs while its component is enabled; none draws the plain colours.</summary>
    public LabelGradient? Gradient { get; internal set; }

    public float MinWidth => -1f;

    public float PreferredWidth
    {
        get
        {
            Parse();
            TextSettings settings = CurrentSettings(new Rect(0f, 0f, float.MaxValue / 4f, float.MaxValue / 4f)) with
            {
                WordWrap = false,
                Overflow = TextOverflow.Overflow,
            };
            _measure.Build(_plain, _runs, settings);
            return _measure.Width;
        }
    }

    public float FlexibleWidth => -1f;

    public float MinHeight => -1f;

    public float PreferredHeight
    {
        get
        {
            Parse();
            Rect rect = RectTransform.Rect;
            TextSettings settings = CurrentSettings(new Rect(0f, 0f, rect.Width, float.MaxValue / 4f)) with { Overflow = TextOverflow.Overflow };
            _measure.Build(_plain, _runs, settings);
            return _measure.Height;
        }
    }

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    protected override void SetDirty() => _dirty = true;

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
        LayoutRebuilder.SetDirty();
    }

    private void Parse()
    {
        if (_parsed)
            return;
        if (_richText)
        {
            _plain = UI.RichText.Parse(_text, _runs);
        }
        else
        {
            _plain = _text;
            _runs.Clear();
            if (_text.Length > 0)
                _runs.Add(new TextRun(0, _text.Length, null, null, false));
        }
        _parsed = true;
    }

    private TextSettings CurrentSettings(Rect rect) =>
        new(_font ?? UIFont.Default, _fontSize, Color, rect, _alignment, _wordWrap, _overflow, _lineSpacing, _bold, _minShrinkScale);
}
