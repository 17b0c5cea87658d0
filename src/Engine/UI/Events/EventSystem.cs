using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// Turns the one pointer and the keyboard into interface events, at the start of every frame (the input phase),
/// against the layout of the frame before:
/// <list type="bullet">
/// <item>Press: the topmost graphic that takes the pointer is found (<see cref="CanvasWalker"/>); the nearest
/// element from it upwards with a down handler (or else a click handler) takes the press; the nearest with a drag
/// handler may drag. A press elsewhere than the selected element clears the selection.</item>
/// <item>Move: past <see cref="DragThreshold"/> the drag begins; if the dragged element is not the pressed one,
/// the press is let go and no click follows (a press on a button in a list that turns into a scroll).</item>
/// <item>Release: up to the pressed element; a click if it is still eligible and the pointer is still over the same
/// click handler; the drag ends.</item>
/// <item>Keys: typed text goes to the selected element's <see cref="ITextInputHandler"/>. The back key is left
/// to the game (<see cref="UIInput.BackPressed"/>).</item>
/// </list>
/// </summary>
public static class EventSystem
{
    private static readonly List<UIDrawItem> s_items = new(256);
    private static readonly PointerEventData s_pointer = new();
    private static readonly PointerEventData s_selectData = new();
    private static Entity? s_selected;

    static EventSystem() => EngineState.Resetting += Reset;

    /// <summary>Distance the pointer must move, in canvas units, before a press becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>False ignores the pointer and keyboard (the interface still draws).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The pointer as the handlers see it.</summary>
    public static PointerEventData Pointer => s_pointer;

    /// <summary>The selected element (the focused input field, or what <see cref="SetSelected"/> chose), or null.</summary>
    public static Entity? Selected => s_selected is { } e && e.IsAlive() ? e : null;

    /// <summary>The topmost element under the pointer this frame, or null (the pointer is over the game's world).</summary>
    public static Entity? PointerOver => s_pointer.PointerCurrentRaycast is { } e && e.IsAlive() ? e : null;

    /// <summary>Whether the pointer is over an element that catches it this frame.</summary>
    public static bool IsPointerOverInterface => PointerOver is not null;

    internal static IFrameSystem FrameSystem { get; } = new System();

    /// <summary>
    /// Selects <paramref name="entity"/> (null: nothing): the old selection gets its deselect handlers, the new one
    /// its select handlers.
    /// </summary>
    public static void SetSelected(Entity? entity)
    {
        Entity? old = Selected;
        if (old == entity)
            return;
        s_selected = entity;
        if (old is not null)
            ExecuteEvents.Execute<IDeselectHandler>(old, s_selectData, static (h, d) => h.OnDeselect(d));
        if (entity is not null && s_selected == entity)
            ExecuteEvents.Execute<ISelectHandler>(entity, s_selectData, static (h, d) => h.OnSelect(d));
    }

    /// <summary>The topmost graphic under a screen point, against what was drawn last; for tests and tools.</summary>
    public static Graphic? RaycastScreenPoint(Vector2 screen)
    {
        CanvasWalker.Collect(s_items);
        return CanvasWalker.Raycast(s_items, UIScreen.ScreenToCanvas(screen));
    }

    internal static void Process()
    {
        UIInput.BeginFrame();
        if (!Enabled)
            return;
        PointerEventData data = s_pointer;
        Vector2 screen = UIInput.PointerScreenPosition;
        data.Delta = data.IsPointerDown ? screen - data.Position : Vector2.Zero;
        data.Position = screen;

        // Every frame, so the game can ask whether the pointer is over the interface.
        CanvasWalker.Collect(s_items);
        Entity? hit = CanvasWalker.Raycast(s_items, UIScreen.ScreenToCanvas(screen))?.Entity;
        data.PointerCurrentRaycast = hit;

        if (UIInput.PointerPressed)
            Press(data, hit);
        if (data.IsPointerDown)
            Move(data);
        if (UIInput.PointerReleased && data.IsPointerDown)
            Release(data, hit);
        if (UIInput.Wheel != 0f && hit is not null)
        {
            data.ScrollDelta = new Vector2(0f, UIInput.Wheel);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, data, static (h, d) => h.OnScroll(d));
            data.ScrollDelta = Vector2.Zero;
        }
        ReadOnlySpan<char> typed = UIInput.Typed;
        if (!typed.IsEmpty && Selected is { } selected)
        {
            foreach (Component c in selected.ComponentList)
            {
                if (c is ITextInputHandler input && c.IsActiveAndEnabled)
                {
                    input.OnTextInput(typed);
                    break;
                }
            }
        }
    }

    private static void Press(PointerEventData data, Entity? hit)
    {
        if (data.IsPointerDown)
            Release(data, hit);
        data.IsPointerDown = true;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.RawPointerPress = hit;

        if (ExecuteEvents.GetHandler<ISelectHandler>(hit) != Selected)
            SetSelected(null);

        Entity? press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = press ?? ExecuteEvents.GetHandler<IPointerClickHandler>(hit);
        data.PointerDrag = ExecuteEvents.GetHandler<IDragHandler>(hit);
        data.UseDragThreshold = true;
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private static void Move(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.PointerDrag.IsAlive())
            return;
        if (!data.Dragging && (!data.UseDragThreshold || Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold * UIScreen.Scale))
        {
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            if (data.PointerPress != data.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private static void Release(PointerEventData data, Entity? hit)
    {
        Entity? press = data.PointerPress;
        data.IsPointerDown = false;
        ExecuteEvents.Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        Entity? clickHandler = ExecuteEvents.GetHandler<IPointerClickHandler>(hit);
        if (press is not null && press == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging && data.PointerDrag is not null)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    private static void Reset()
    {
        s_items.Clear();
        s_pointer.Clear();
        s_selected = null;
        DragThreshold = 10f;
        Enabled = true;
    }

    private sealed class System : IFrameSystem
    {
        public void Run(FramePhase phase) => Process();
    }
}
