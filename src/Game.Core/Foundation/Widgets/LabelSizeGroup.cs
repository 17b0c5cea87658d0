using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// Labels of a row of like controls drawn at one size: the size at which the longest text fits (each label shrinks
/// to fit on its own, so without this a long word is drawn smaller than its neighbours). A change of any text (a
/// new language) starts again from the labels' own sizes. Call <see cref="Update"/> once a frame; it allocates
/// nothing once the sizes have settled.
/// </summary>
public sealed class LabelSizeGroup
{
    private Label[] _labels = [];
    private float[] _baseSizes = [];
    private string[] _texts = [];
    private bool _pending;

    public Label[] Labels
    {
        get => _labels;
        set
        {
            _labels = value;
            _baseSizes = new float[value.Length];
            _texts = new string[value.Length];
            for (int i = 0; i < value.Length; i++)
            {
                _baseSizes[i] = value[i].FontSize;
                _texts[i] = value[i].Text;
            }
            _pending = true;
        }
    }

    public void Update()
    {
        bool changed = _pending;
        for (int i = 0; i < _labels.Length; i++)
        {
            if (!ReferenceEquals(_labels[i].Text, _texts[i]))
            {
                _texts[i] = _labels[i].Text;
                changed = true;
            }
        }
        if (!changed)
            return;
        _pending = false;

        // Measured once per change from the labels' own sizes: measuring again at the shared size could shrink
        // it a hair further each frame.
        float size = float.MaxValue;
        for (int i = 0; i < _labels.Length; i++)
        {
            _labels[i].FontSize = _baseSizes[i];
            size = MathF.Min(size, _baseSizes[i] * _labels[i].Layout.Scale);
        }
        foreach (Label label in _labels)
            label.FontSize = MathF.Min(label.FontSize, size);
    }
}
