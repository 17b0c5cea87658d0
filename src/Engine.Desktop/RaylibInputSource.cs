using System.Numerics;
using Raylib_cs;

namespace Ondravel.Engine.Desktop;

/// <summary>The mouse as the one touch, Escape as the back key, typed text, and arrows or WASD as the axes.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = Raylib.GetMousePosition();
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.BackPressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
        frame.EnterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        int backspace = 0;
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace))
            backspace++;
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            backspace++;
        frame.BackspaceCount = backspace;
        for (int codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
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
