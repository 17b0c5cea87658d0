using System.Numerics;

namespace Ondravel.Engine;

/// <summary>
/// This frame's input, read from <see cref="Source"/> first thing in the frame (the <see cref="FramePhase.Input"/>
/// phase, before any other input system), so everything in a frame sees the same values. The pointer is the mouse
/// on a desktop and stands for the one touch: down, drag, up. Without a source nothing is pressed. An engine
/// reset removes the source.
/// </summary>
public static class Input
{
    /// <summary>Order of the reading system in the input phase: before the interface's pointer handling.</summary>
    public const int ReadOrder = -1000;

    private static readonly InputFrame s_frame = new();
    private static IInputSource? s_source;
    private static bool s_wasHeld;
    private static Vector2 s_lastPosition;

    static Input()
    {
        FrameSystems.Add(FramePhase.Input, InputReader.Instance, ReadOrder);
        EngineState.Resetting += Reset;
    }

    public static IInputSource? Source
    {
        get => s_source;
        set => s_source = value;
    }

    /// <summary>Pixels from the top-left corner of the window, y down.</summary>
    public static Vector2 PointerPosition => s_frame.PointerPosition;

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer is down.</summary>
    public static bool PointerHeld => s_frame.PointerHeld;

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerReleased { get; private set; }

    /// <summary>The back key was pressed this frame.</summary>
    public static bool BackPressed => s_frame.BackPressed;

    public static bool EnterPressed => s_frame.EnterPressed;

    /// <summary>Backspace presses this frame, repeats while held included.</summary>
    public static int BackspaceCount => s_frame.BackspaceCount;

    /// <summary>Text typed this frame.</summary>
    public static ReadOnlySpan<char> TypedText => s_frame.Text;

    /// <summary>Raw horizontal axis: -1, 0 or 1.</summary>
    public static float Horizontal => s_frame.Axes.X;

    /// <summary>Raw vertical axis, up positive: -1, 0 or 1.</summary>
    public static float Vertical => s_frame.Axes.Y;

    /// <summary>Kept for the game's setting; there is only ever one pointer here.</summary>
    public static bool MultiTouchEnabled { get; set; }

    internal static void Read()
    {
        s_frame.ClearEvents();
        s_source?.Poll(s_frame);
        bool held = s_frame.PointerHeld;
        PointerPressed = held && !s_wasHeld;
        PointerReleased = !held && s_wasHeld;
        PointerDelta = PointerPressed ? Vector2.Zero : s_frame.PointerPosition - s_lastPosition;
        s_wasHeld = held;
        s_lastPosition = s_frame.PointerPosition;
    }

    private static void Reset()
    {
        s_source = null;
        s_frame.ClearEvents();
        s_frame.PointerHeld = false;
        s_frame.PointerPosition = Vector2.Zero;
        s_frame.Axes = Vector2.Zero;
        s_wasHeld = false;
        s_lastPosition = Vector2.Zero;
        PointerPressed = PointerReleased = false;
        PointerDelta = Vector2.Zero;
        MultiTouchEnabled = false;
    }

    private sealed class InputReader : IFrameSystem
    {
        public static readonly InputReader Instance = new();

        public void Run(FramePhase phase) => Read();
    }
}
