using Ondravel.Engine.UI;
using Raylib_cs;

namespace Ondravel.Engine.Desktop.UI;

/// <summary>
/// Feeds the interface from the window: the window size, the mouse as the one touch (left button), the wheel, typed
/// characters, backspace and enter (with key repeat), and Escape as the back key. Call once a frame before the
/// frame loop steps.
/// </summary>
public static class DesktopUIInput
{
    public static void Poll()
    {
        UIScreen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        System.Numerics.Vector2 mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !down)
        {
            // Pressed and released between two frames: still a click.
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
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            UIInput.TypeCodepoint(c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            UIInput.PressBackspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            UIInput.PressEnter();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            UIInput.PressBack();
    }
}
