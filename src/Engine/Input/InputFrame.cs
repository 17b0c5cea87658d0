using System.Numerics;

namespace Ondravel.Engine;

/// <summary>
/// What the devices report for one frame, filled by an <see cref="IInputSource"/>: the pointer (the mouse, or the
/// one finger) and its button, the keys the game reads, text typed, and the movement axes. Reused every frame.
/// </summary>
public sealed class InputFrame
{
    private char[] _text = new char[32];

    /// <summary>Pixels from the top-left corner of the window, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer's button (or the finger) is down now.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The back key (Escape on a desktop) went down since the last frame.</summary>
    public bool BackPressed { get; set; }

    /// <summary>Enter went down since the last frame.</summary>
    public bool EnterPressed { get; set; }

    /// <summary>How many times backspace went down (or repeated while held) since the last frame.</summary>
    public int BackspaceCount { get; set; }

    /// <summary>Raw movement axes, each -1, 0 or 1 (arrows or WASD on a desktop); y up.</summary>
    public Vector2 Axes { get; set; }

    public int TextLength { get; private set; }

    public ReadOnlySpan<char> Text => _text.AsSpan(0, TextLength);

    /// <summary>Adds a character typed since the last frame (control characters are not text and are dropped).</summary>
    public void AddText(char c)
    {
        if (char.IsControl(c))
            return;
        if (TextLength == _text.Length)
            Array.Resize(ref _text, _text.Length * 2);
        _text[TextLength++] = c;
    }

    /// <summary>Forgets this frame's events (presses and text); the pointer and axes keep their state.</summary>
    public void ClearEvents()
    {
        BackPressed = false;
        EnterPressed = false;
        BackspaceCount = 0;
        TextLength = 0;
    }

    internal void CopyFrom(InputFrame other)
    {
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        BackPressed = other.BackPressed;
        EnterPressed = other.EnterPressed;
        BackspaceCount = other.BackspaceCount;
        Axes = other.Axes;
        TextLength = 0;
        foreach (char c in other.Text)
            AddText(c);
    }
}
