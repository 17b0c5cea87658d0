using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Text;

/// <summary>
/// Translates whatever template its widget holds, and again whenever the widget's text changes: code can write a
/// template into such a widget and see it translated on the next frame.
/// </summary>
public sealed class UITextTranslationUpdater : Component
{
    /// <summary>The widget on this entity, found when the component starts.</summary>
    public ITextTarget? text { get; private set; }

    /// <summary>The text last written into the widget.</summary>
    public string value { get; private set; } = "";

    public void Translate()
    {
        if (!TextTargets.Exists(text))
            return;
        value = text.Text ?? "";
        if (value.Length > 0)
            value = TextTranslation.TryTranslation(value);
        text.Text = value;
    }

    protected override void Start()
    {
        text = GetComponent<ITextTarget>();
        if (TextTargets.Exists(text))
            Translate();
    }

    protected override void Update()
    {
        if (TextTargets.Exists(text) && !string.Equals(text.Text, value, StringComparison.Ordinal))
            Translate();
    }
}
