using System.Numerics;
using Ondravel.Engine.Tests.Support;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

/// <summary>
/// Base of interface tests: a 720 x 1280 window (one canvas unit a pixel), a fixed-pitch font (every character
/// half its size wide, so layouts are easy to reckon), and helpers that press and drag in canvas units.
/// </summary>
public abstract class UITest : EngineTest
{
    protected UITest()
    {
        UIFont.Default = UIFont.FixedPitch();
        UIScreen.SetSize(UIScreen.ReferenceWidth, UIScreen.ReferenceHeight);
    }

    /// <summary>A window pixel for a canvas point (y flips: the window's y runs down).</summary>
    protected static Vector2 Window(float x, float y) => UIScreen.CanvasToWindow(new Vector2(x, y));

    protected static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0) => Canvas.Create(name, sortOrder);

    /// <summary>An element pinned by its lower-left corner at (x, y) of its parent's lower-left, sized w x h.</summary>
    protected static RectTransform Box(RectTransform parent, string name, float x, float y, float w, float h)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rect;
    }

    protected static Button MakeButton(RectTransform parent, string name, float x, float y, float w, float h, List<string>? clicks = null)
    {
        RectTransform rect = Box(parent, name, x, y, w, h);
        rect.Entity.AddComponent<Image>();
        var button = rect.Entity.AddComponent<Button>();
        if (clicks is not null)
            button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Presses and releases at a canvas point, one frame each.</summary>
    protected void Tap(float x, float y)
    {
        UIInput.PressPointer(Window(x, y));
        Host.Step();
        UIInput.ReleasePointer();
        Host.Step();
    }

    /// <summary>Presses at one canvas point, moves to another in <paramref name="steps"/> frames, and optionally lets go.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        UIInput.PressPointer(Window(from.X, from.Y));
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Vector2 at = Vector2.Lerp(from, to, (float)i / steps);
            UIInput.MovePointer(Window(at.X, at.Y));
            Host.Step();
        }
        if (release)
        {
            UIInput.ReleasePointer();
            Host.Step();
        }
    }
}
