using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Text;

namespace Ondravel.Game.Testing;

/// <summary>A text widget as far as the text updaters see it, counting how often its text is written.</summary>
public sealed class TextLabelStub : Component, ITextTarget
{
    private string _text = "";

    public int Writes { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            Writes++;
        }
    }
}
