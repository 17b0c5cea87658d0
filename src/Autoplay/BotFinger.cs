using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Autoplay;

/// <summary>
/// The bot's one finger on the screen: a tap is a press at a widget's rectangle in one frame and the release in the
/// next, a drag holds the finger down and moves it, the back key is a press of its own. All of it reaches the game
/// through the interface's pointer and the game's input, as a player's touch does.
/// </summary>
internal sealed class BotFinger
{
    private enum Gesture
    {
        None,
        TapDown,
        TapUp,
        Dragging,
    }

    private Gesture _gesture;
    private Vector2 _at;
    private bool _back;

    /// <summary>A tap is under way (down or up not yet delivered).</summary>
    public bool Busy => _gesture is Gesture.TapDown or Gesture.TapUp;

    public bool Dragging => _gesture == Gesture.Dragging;

    /// <summary>Taps the centre of <paramref name="rect"/>; false when it is off the screen.</summary>
    public bool Tap(RectTransform rect)
    {
        Rect bounds = rect.WorldBounds;
        Vector2 window = UIScreen.CanvasToWindow(new Vector2(bounds.X + bounds.Width * 0.5f, bounds.Y + bounds.Height * 0.5f));
        if (window.X < 0 || window.Y < 0 || window.X > UIScreen.Width || window.Y > UIScreen.Height)
            return false;
        _at = window;
        _gesture = Gesture.TapDown;
        return true;
    }

    /// <summary>Holds the finger at a window point (pixels, y down), pressing first when it was up.</summary>
    public void Drag(Vector2 window)
    {
        _at = window;
        if (_gesture != Gesture.Dragging)
        {
            UIInput.PressPointer(window);
            _gesture = Gesture.Dragging;
            return;
        }
        UIInput.MovePointer(window);
    }

    public void Lift()
    {
        if (_gesture == Gesture.Dragging)
            UIInput.ReleasePointer();
        if (_gesture != Gesture.TapUp && _gesture != Gesture.TapDown)
            _gesture = Gesture.None;
    }

    public void PressBack() => _back = true;

    /// <summary>Delivers this frame's part of the gesture to the interface and to the game's input frame.</summary>
    public void Deliver(InputFrame frame)
    {
        switch (_gesture)
        {
            case Gesture.TapDown:
                UIInput.PressPointer(_at);
                _gesture = Gesture.TapUp;
                break;
            case Gesture.TapUp:
                UIInput.ReleasePointer();
                _gesture = Gesture.None;
                break;
        }
        frame.PointerPosition = _at;
        frame.PointerHeld = _gesture is Gesture.TapUp or Gesture.Dragging;
        if (_back)
        {
            UIInput.PressBack();
            frame.BackPressed = true;
            _back = false;
        }
    }
}
