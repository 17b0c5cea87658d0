using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Text;

/// <summary>The interface label on this entity as a text target, so the text updaters can write to it.</summary>
public sealed class LabelTextTarget : Component, ITextTarget
{
    private Label? _label;

    public string Text
    {
        get => Label?.Text ?? "";
        set
        {
            if (Label is { } target)
                target.Text = value;
        }
    }

    private Label? Label => _label.IsAlive() ? _label : _label = GetComponent<Label>();
}
