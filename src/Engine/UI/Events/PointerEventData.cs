using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// The one pointer, as the handlers see it. One object is kept and updated every frame while the pointer is down,
/// so a handler may keep it and read it again later (a joystick does). Positions are screen points (pixels, the
/// window's bottom-left at the origin, y up); <see cref="CanvasPosition"/> is the same point in canvas units.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 CanvasPosition => UIScreen.ScreenToCanvas(Position);

    /// <summary>Wheel notches this frame (y), for scroll handlers.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The element that took the press (its down or click handler), until a drag takes it away.</summary>
    public Entity? PointerPress { get; internal set; }

    /// <summary>What the pointer went down on (the graphic's entity), whether or not it handles anything.</summary>
    public Entity? RawPointerPress { get; internal set; }

    /// <summary>The element being dragged, or that would be if the pointer moved far enough.</summary>
    public Entity? PointerDrag { get; internal set; }

    /// <summary>The topmost element under the pointer this frame.</summary>
    public Entity? PointerCurrentRaycast { get; internal set; }

    public bool IsPointerDown { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>
    /// Whether a drag waits for <see cref="EventSystem.DragThreshold"/> (default); a slider clears it when the press
    /// may start a drag, so its handle follows the pointer at once.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Still a click if the pointer comes up now: no drag has taken the press.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The camera of the press: always null, the interface is drawn on the screen.</summary>
    public IScreenProjection? PressEventCamera => null;

    internal void Clear()
    {
        Position = Delta = PressPosition = ScrollDelta = default;
        PointerPress = RawPointerPress = PointerDrag = PointerCurrentRaycast = null;
        IsPointerDown = Dragging = EligibleForClick = false;
        UseDragThreshold = true;
    }
}
