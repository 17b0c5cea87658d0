using System.Numerics;

namespace Ondravel.Engine;

/// <summary>
/// Input a test (or a replay) sets by hand: move and press the pointer, press keys, type text. Presses and text
/// are delivered in the next frame and then forgotten; the pointer stays where it was put.
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly InputFrame _pending = new();
    private readonly KeyPressLatch _keys = new();

    public Vector2 PointerPosition
    {
        get => _pending.PointerPosition;
        set => _pending.PointerPosition = value;
    }

    public bool PointerHeld
    {
        get => _pending.PointerHeld;
        set => _pending.PointerHeld = value;
    }

    public Vector2 Axes
    {
        get => _pending.Axes;
        set => _pending.Axes = value;
    }

    /// <summary>Moves the pointer to <paramref name="position"/> and puts it down.</summary>
    public void Press(Vector2 position)
    {
        _pending.PointerPosition = position;
        _pending.PointerHeld = true;
    }

    /// <summary>Moves the held pointer.</summary>
    public void Drag(Vector2 position) => _pending.PointerPosition = position;

    public void Release() => _pending.PointerHeld = false;

    public void PressBack() => _pending.BackPressed = true;

    /// <summary>The key went down, as a device reports it; it counts as pressed in the next frame even when up again by then.</summary>
    public void KeyDown(InputKey key) => _keys.KeyDown(key);

    public void KeyUp(InputKey key) => _keys.KeyUp(key);

    public void PressEnter() => _pending.EnterPressed = true;

    public void PressBackspace(int times = 1) => _pending.BackspaceCount += Math.Max(0, times);

    public void Type(string text)
    {
        foreach (char c in text)
            _pending.AddText(c);
    }

    public void Poll(InputFrame frame)
    {
        frame.CopyFrom(_pending);
        _pending.ClearEvents();
        if (_keys.TakePress(InputKey.Back))
            frame.BackPressed = true;
        if (_keys.TakePress(InputKey.Enter))
            frame.EnterPressed = true;
        if (_keys.TakePress(InputKey.Backspace))
            frame.BackspaceCount++;
    }
}
