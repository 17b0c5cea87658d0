using System.Numerics;
using Ondravel.Engine.UI;
using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// The mouse as the one touch, Escape as the back key, typed text, and arrows or WASD as the axes. Raylib hands
/// out each typed character once, so this one reader feeds both the game's <see cref="Input"/> and the
/// interface's <see cref="UIInput"/> (its wheel and quick clicks too) in the same first step of the frame. The keys
/// come from Raylib's queue of keys that went down, not from their state at the poll, so a key pressed and let go
/// between two frames still counts once.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly KeyPressLatch _keys = new();

    private static InputKey? GameKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => InputKey.Back,
        KeyboardKey.Enter or KeyboardKey.KpEnter => InputKey.Enter,
        KeyboardKey.Backspace => InputKey.Backspace,
        _ => null,
    };

    private void ReadKeys()
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (GameKey((KeyboardKey)code) is { } key)
                _keys.KeyDown(key);
        }
        if (!Raylib.IsKeyDown(KeyboardKey.Escape))
            _keys.KeyUp(InputKey.Back);
        if (!Raylib.IsKeyDown(KeyboardKey.Enter) && !Raylib.IsKeyDown(KeyboardKey.KpEnter))
            _keys.KeyUp(InputKey.Enter);
        if (!Raylib.IsKeyDown(KeyboardKey.Backspace))
            _keys.KeyUp(InputKey.Backspace);
    }

    public void Poll(InputFrame frame)
    {
        ReadKeys();
        Vector2 mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPosition = mouse;
        frame.PointerHeld = down;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !down)
        {
            // Pressed and released between two frames: still a click for the interface.
            UIInput.PressPointer(mouse);
            UIInput.ReleasePointer();
        }
        else
        {
            UIInput.SetPointer(mouse, down);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            UIInput.ScrollWheel(wheel);

        if (_keys.TakePress(InputKey.Back))
        {
            frame.BackPressed = true;
            UIInput.PressBack();
        }
        if (_keys.TakePress(InputKey.Enter))
        {
            frame.EnterPressed = true;
            UIInput.PressEnter();
        }
        int backspace = 0;
        if (_keys.TakePress(InputKey.Backspace))
            backspace++;
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            backspace++;
        frame.BackspaceCount = backspace;
        for (int i = 0; i < backspace; i++)
            UIInput.PressBackspace();
        for (int codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
            UIInput.TypeCodepoint(codepoint);
            if (codepoint < 0x10000)
            {
                frame.AddText((char)codepoint);
                continue;
            }
            // Outside the basic plane: as the two UTF-16 halves.
            int v = codepoint - 0x10000;
            frame.AddText((char)(0xD800 + (v >> 10)));
            frame.AddText((char)(0xDC00 + (v & 0x3FF)));
        }

        float x = (Down(KeyboardKey.Right, KeyboardKey.D) ? 1f : 0f) - (Down(KeyboardKey.Left, KeyboardKey.A) ? 1f : 0f);
        float y = (Down(KeyboardKey.Up, KeyboardKey.W) ? 1f : 0f) - (Down(KeyboardKey.Down, KeyboardKey.S) ? 1f : 0f);
        frame.Axes = new Vector2(x, y);
    }

    private static bool Down(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);
}
