using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>Shows one fixed translation key in a text widget each time it is enabled.</summary>
public sealed class SimpleTextTranslator : Component
{
    /// <summary>The widget written to; the one on this entity when the builder sets none.</summary>
    /// <summary>Makes <paramref name="label"/> show the translation of <paramref name="key"/>, kept in the current language.</summary>
    public static Label Translated(Label label, string key)
    {
        LabelTextTarget target = label.Entity.AddComponent<LabelTextTarget>();
        SimpleTextTranslator translator = label.Entity.AddComponent<SimpleTextTranslator>();
        translator.Target = target;
        translator.TranslationKey = key;
        // The translator's own first pass ran when it was added, before it knew its key.
        label.Text = TextTranslation.TryTranslation(key);
        return label;
    }

    public ITextTarget? Target { get; set; }

    public string TranslationKey { get; set; } = "";

    public bool IsEnabled { get; set; } = true;

    protected override void Awake() => Target ??= GetComponent<ITextTarget>();

    protected override void OnEnable()
    {
        if (IsEnabled && TextTargets.Exists(Target))
            Target.Text = TextTranslation.TryTranslation(TranslationKey);
    }
}
