namespace Ondravel.Engine;

/// <summary>The system clipboard; the desktop fills it, headless it is a text kept in memory.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
