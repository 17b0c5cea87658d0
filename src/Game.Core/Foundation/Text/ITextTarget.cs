namespace Ondravel.Game.Core.Foundation.Text;

/// <summary>
/// A widget that shows a text: what the text updaters write to. The interface's text label gets a small adapter
/// component that implements this on its entity.
/// </summary>
public interface ITextTarget
{
    string Text { get; set; }
}
