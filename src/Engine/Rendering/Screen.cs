namespace Ondravel.Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels (the window on the desktop; a portrait 540 x 960 headless). The host
/// sets it when the window opens or is resized.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    static Screen() => EngineState.Resetting += Reset;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public static event Action<int, int>? Resized;

    /// <summary>The area free of notches and rounded corners: the whole surface on a desktop.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea => (0f, 0f, Width, Height);

    public static float Aspect => (float)Width / Height;

    /// <summary>
    /// Whether frames wait for the display's refresh. Off by default: the desktop host paces frames itself to the
    /// target frame rate. The desktop host applies a change in the next frame; headless it only records the wish.
    /// </summary>
    public static bool VerticalSync { get; set; }

    /// <summary>
    /// Whether the screen must stay on without dimming or sleeping while the game runs (a phone's sleep timeout).
    /// A desktop window does not sleep, so the desktop host has nothing to do with it.
    /// </summary>
    public static bool KeepAwake { get; set; }

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    private static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        VerticalSync = false;
        KeepAwake = false;
        Resized = null;
    }
}
