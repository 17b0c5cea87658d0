using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// The window the interface is shown in and how the portrait reference canvas fits into it. Every canvas is
/// <see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/> units; it is scaled uniformly to fit the window and
/// centred, leaving bars on the long sides (letter-boxing). Three kinds of point meet here:
/// <list type="bullet">
/// <item>window pixels: origin at the window's top-left, y down (what the desktop host reads from the mouse);</item>
/// <item>screen points: pixels with the origin at the window's bottom-left, y up (pointer event positions);</item>
/// <item>canvas units: origin at the canvas's bottom-left, y up (where every rectangle lives).</item>
/// </list>
/// Without a window (tests) the window is 720 x 1280, so one canvas unit is one pixel.
/// </summary>
public static class UIScreen
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    private static Vector2 s_size = new(ReferenceWidth, ReferenceHeight);

    static UIScreen() => EngineState.Resetting += Reset;

    public static float Width => s_size.X;

    public static float Height => s_size.Y;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    /// <summary>Window pixels per canvas unit.</summary>
    public static float Scale => MathF.Min(s_size.X / ReferenceWidth, s_size.Y / ReferenceHeight);

    /// <summary>Screen point of the canvas's bottom-left corner (the width of the bars).</summary>
    public static Vector2 CanvasOrigin
    {
        get
        {
            float scale = Scale;
            return new Vector2((s_size.X - ReferenceWidth * scale) * 0.5f, (s_size.Y - ReferenceHeight * scale) * 0.5f);
        }
    }

    /// <summary>The part of the window that no notch or rounded corner covers, in screen points: all of it on a desktop.</summary>
    public static Rect SafeArea => new(0f, 0f, s_size.X, s_size.Y);

    /// <summary>Sets the window size in pixels (the host, each frame; tests). Sizes below one pixel count as one.</summary>
    public static void SetSize(float width, float height) =>
        s_size = new Vector2(MathF.Max(1f, float.IsFinite(width) ? width : 1f), MathF.Max(1f, float.IsFinite(height) ? height : 1f));

    public static Vector2 WindowToScreen(Vector2 window) => new(window.X, s_size.Y - window.Y);

    public static Vector2 ScreenToWindow(Vector2 screen) => new(screen.X, s_size.Y - screen.Y);

    public static Vector2 ScreenToCanvas(Vector2 screen) => (screen - CanvasOrigin) / Scale;

    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + CanvasOrigin;

    public static Vector2 CanvasToWindow(Vector2 canvas) => ScreenToWindow(CanvasToScreen(canvas));

    public static Vector2 WindowToCanvas(Vector2 window) => ScreenToCanvas(WindowToScreen(window));

    private static void Reset() => s_size = new Vector2(ReferenceWidth, ReferenceHeight);
}
