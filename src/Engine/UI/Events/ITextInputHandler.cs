namespace Ondravel.Engine.UI;

/// <summary>Takes the keyboard's text while it is the selected element (an input field).</summary>
public interface ITextInputHandler
{
    /// <summary>
    /// This frame's typed characters, in order; <see cref="UIInput.Backspace"/> and <see cref="UIInput.Enter"/>
    /// stand for those keys.
    /// </summary>
    void OnTextInput(ReadOnlySpan<char> typed);
}
