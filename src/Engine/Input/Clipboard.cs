namespace Ondravel.Engine;

/// <summary>Copying text for the player (an account id to paste elsewhere).</summary>
public static class Clipboard
{
    private static IClipboard s_backend = new MemoryClipboard();

    static Clipboard() => EngineState.Resetting += () => s_backend = new MemoryClipboard();

    /// <summary>Where the text goes; null restores the in-memory one.</summary>
    public static IClipboard Backend
    {
        get => s_backend;
        set => s_backend = value ?? new MemoryClipboard();
    }

    public static string GetText() => s_backend.GetText();

    public static void SetText(string? text) => s_backend.SetText(text ?? "");

    private sealed class MemoryClipboard : IClipboard
    {
        private string _text = "";

        public string GetText() => _text;

        public void SetText(string text) => _text = text;
    }
}
