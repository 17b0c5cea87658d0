namespace Ondravel.Engine;

/// <summary>
/// The game's keys from the device's own key events between two polls: a key that went down counts as pressed
/// in the next poll even when it is up again by then (a tap shorter than a frame), and once only; a key held
/// down counts again only after it was let go. The device layer reports every down and up, the poll takes the
/// presses.
/// </summary>
public sealed class KeyPressLatch
{
    private const int KeyCount = (int)InputKey.Backspace + 1;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wentDown = new bool[KeyCount];

    /// <summary>The key went down (a repeat while it is held is no new press).</summary>
    public void KeyDown(InputKey key)
    {
        int k = (int)key;
        if (!_held[k])
            _wentDown[k] = true;
        _held[k] = true;
    }

    public void KeyUp(InputKey key) => _held[(int)key] = false;

    public bool IsHeld(InputKey key) => _held[(int)key];

    /// <summary>Whether the key went down since the last take; the press is used up by it.</summary>
    public bool TakePress(InputKey key)
    {
        int k = (int)key;
        bool pressed = _wentDown[k];
        _wentDown[k] = false;
        return pressed;
    }

    /// <summary>Forgets every key: none held, no press waiting.</summary>
    public void Clear()
    {
        Array.Clear(_held);
        Array.Clear(_wentDown);
    }
}
