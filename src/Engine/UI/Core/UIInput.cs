using System.Numerics;
using System.Text;

namespace Ondravel.Engine.UI;

/// <summary>
/// The one pointer and the keys the interface reads. The desktop host (or a test) feeds it between frames; at the
/// start of each frame's input phase what was fed becomes this frame's input, readable all frame long, and the
/// presses, releases and typed text start over. A press and a release fed in one frame both count, so a quick
/// click is never lost.
/// <para>Feeding: <see cref="SetPointer"/> (position in window pixels and whether the button is down, every frame),
/// or <see cref="PressPointer"/> / <see cref="MovePointer"/> / <see cref="ReleasePointer"/>; <see cref="TypeText"/>,
/// <see cref="PressBackspace"/>, <see cref="PressEnter"/>, <see cref="PressBack"/>.</para>
/// <para>Reading: <see cref="PointerPosition"/>, <see cref="PointerHeld"/>, <see cref="PointerPressed"/>,
/// <see cref="PointerReleased"/>, <see cref="Typed"/>, <see cref="BackPressed"/>. The interface takes the pointer
/// and the typed text; the back key is only reported, for the game to act on.</para>
/// </summary>
public static class UIInput
{
    /// <summary>In <see cref="Typed"/>: one press of backspace.</summary>
    public const char Backspace = '\b';

    /// <summary>In <see cref="Typed"/>: one press of enter.</summary>
    public const char Enter = '\n';

    private static readonly StringBuilder s_pendingText = new();
    private static char[] s_typed = new char[64];
    private static int s_typedLength;
    private static Vector2 s_pendingPosition;
    private static bool s_pendingHeld;
    private static bool s_pendingPressed;
    private static bool s_pendingReleased;
    private static bool s_pendingBack;
    private static float s_pendingWheel;

    static UIInput() => EngineState.Resetting += Reset;

    /// <summary>This frame's pointer position in window pixels (top-left origin, y down).</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>This frame's pointer position as a screen point (bottom-left origin, y up).</summary>
    public static Vector2 PointerScreenPosition => UIScreen.WindowToScreen(PointerPosition);

    public static bool PointerHeld { get; private set; }

    /// <summary>The button went down since the last frame.</summary>
    public static bool PointerPressed { get; private set; }

    /// <summary>The button went up since the last frame.</summary>
    public static bool PointerReleased { get; private set; }

    /// <summary>Wheel movement since the last frame, in notches (positive: away from the user).</summary>
    public static float Wheel { get; private set; }

    /// <summary>The back key (Escape on a desktop) went down since the last frame.</summary>
    public static bool BackPressed { get; private set; }

    /// <summary>
    /// Characters typed since the last frame, in order, with <see cref="Backspace"/> and <see cref="Enter"/> marking
    /// those keys where they came. Valid until the next frame.
    /// </summary>
    public static ReadOnlySpan<char> Typed => s_typed.AsSpan(0, s_typedLength);

    /// <summary>The pointer as the host sees it this frame: edges are derived from the held state.</summary>
    public static void SetPointer(Vector2 windowPosition, bool held)
    {
        UISystems.Install();
        s_pendingPosition = windowPosition;
        if (held && !s_pendingHeld)
            s_pendingPressed = true;
        else if (!held && s_pendingHeld)
            s_pendingReleased = true;
        s_pendingHeld = held;
    }

    public static void PressPointer(Vector2 windowPosition)
    {
        UISystems.Install();
        s_pendingPosition = windowPosition;
        s_pendingPressed = true;
        s_pendingHeld = true;
    }

    public static void MovePointer(Vector2 windowPosition)
    {
        UISystems.Install();
        s_pendingPosition = windowPosition;
    }

    public static void ReleasePointer()
    {
        UISystems.Install();
        if (s_pendingHeld || s_pendingPressed)
            s_pendingReleased = true;
        s_pendingHeld = false;
    }

    public static void ScrollWheel(float notches)
    {
        UISystems.Install();
        if (float.IsFinite(notches))
            s_pendingWheel += notches;
    }

    /// <summary>Text typed on the keyboard; control characters other than backspace and enter are dropped.</summary>
    public static void TypeText(ReadOnlySpan<char> text)
    {
        UISystems.Install();
        foreach (char c in text)
        {
            if (c == Backspace || c == Enter || !char.IsControl(c))
                s_pendingText.Append(c);
        }
    }

    /// <summary>One typed Unicode code point (what the desktop host reads from the keyboard).</summary>
    public static void TypeCodepoint(int codepoint)
    {
        UISystems.Install();
        if (codepoint < 0x20 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF) || codepoint == 0x7F)
            return;
        if (codepoint < 0x10000)
            s_pendingText.Append((char)codepoint);
        else
        {
            codepoint -= 0x10000;
            s_pendingText.Append((char)(0xD800 + (codepoint >> 10)));
            s_pendingText.Append((char)(0xDC00 + (codepoint & 0x3FF)));
        }
    }

    public static void PressBackspace() => TypeText([Backspace]);

    public static void PressEnter() => TypeText([Enter]);

    public static void PressBack()
    {
        // Fed input is taken each frame by the event system, which must run even before any canvas exists.
        UISystems.Install();
        s_pendingBack = true;
    }

    /// <summary>Makes what was fed this frame's input (the event system, at the start of the input phase).</summary>
    internal static void BeginFrame()
    {
        PointerPosition = s_pendingPosition;
        PointerHeld = s_pendingHeld;
        PointerPressed = s_pendingPressed;
        PointerReleased = s_pendingReleased;
        BackPressed = s_pendingBack;
        Wheel = s_pendingWheel;
        if (s_typed.Length < s_pendingText.Length)
            s_typed = new char[Math.Max(s_typed.Length * 2, s_pendingText.Length)];
        s_pendingText.CopyTo(0, s_typed, s_pendingText.Length);
        s_typedLength = s_pendingText.Length;
        s_pendingText.Clear();
        s_pendingPressed = s_pendingReleased = s_pendingBack = false;
        s_pendingWheel = 0f;
    }

    private static void Reset()
    {
        s_pendingText.Clear();
        s_typedLength = 0;
        s_pendingPosition = default;
        s_pendingHeld = s_pendingPressed = s_pendingReleased = s_pendingBack = false;
        s_pendingWheel = 0f;
        PointerPosition = default;
        PointerHeld = PointerPressed = PointerReleased = BackPressed = false;
        Wheel = 0f;
    }
}
