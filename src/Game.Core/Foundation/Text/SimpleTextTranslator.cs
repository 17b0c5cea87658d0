using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Text;

/// <summary>Shows one fixed translation key in a text widget each time it is enabled.</summary>
public sealed class SimpleTextTranslator : Component
{
    /// <summary>The widget written to; the one on this entity when the builder sets none.</summary>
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
