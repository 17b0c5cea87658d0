/*
 * Checks the on-screen stick from touch to movement on an opened battle. Start writes the stick
 * settings and opens the run, then a test presses, moves or releases the pointer and steps the
 * host so that the input is processed. V_JoyStickBackGround turns the touch into inputVector, and
 * V_JoyStickController combines that with the key axes into the static _moveVector and
 * _moveVectorLast. Positions are worked out in canvas units and pass through Window before they
 * reach the pointer.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Ally;

/// <summary>The sticks on the battle scene, pressed through the interface's pointer as a finger would.</summary>
public sealed class JoystickTests : BattleRunTest
{
    /// <summary>
    /// Stands in for the keyboard: the constructor installs it as the input source before a battle
    /// opens, so a test sets the key axes by hand.
    /// </summary>
    private readonly ManualInputSource _keys = new();

    public JoystickTests() => Input.Source = _keys;

    /// <summary>
    /// The settings are static and must be in place before the battle opens. All three are written
    /// on every call, so a value left by another test cannot leak in.
    /// </summary>
    private C_Battle_Manager Start(bool floating, int position = 0, int size = 0)
    {
        V_JoyStickController.IsJoystickFloating = floating;
        V_JoyStickController.JoystickPositionIndex = position;
        V_JoyStickController.JoystickSizeIndex = size;
        C_Battle_Manager manager = OpenBattle("101");
        RunUntil(() => manager.StartStopGame, 180, "the first fade-in never ended");
        return manager;
    }

    // Canvas units are window pixels at the test's 720 x 1280 window; the window's y runs down.
    private static Vector2 Window(Vector2 canvas) => new(canvas.X, UIScreen.ReferenceHeight - canvas.Y);

    /// <summary>
    /// Takes the middle of the world bounds instead of the rect's position, which would move with
    /// the pivot.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        Rect bounds = rect.WorldBounds;
        return new Vector2(bounds.X + bounds.Width * 0.5f, bounds.Y + bounds.Height * 0.5f);
    }

    /// <summary>
    /// The base grows with the index while the knob's own scale shrinks towards 1. Index 7 lies
    /// outside the three sizes and must give the same result as index 2. Depth scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.7f, 1.1f)]
    [InlineData(1, 0.85f, 1.05f)]
    [InlineData(2, 1f, 1f)]
    [InlineData(7, 1f, 1f)]
    public void TheSizeSettingScalesBaseAndKnob(int size, float baseScale, float knobScale)
    {
        C_Battle_Manager manager = Start(floating: false, size: size);
        Assert.Equal(baseScale, manager.Obj_JoyStickBackGround!.LocalScale.X, 5);
        Assert.Equal(baseScale, manager.Obj_JoyStickBackGround.LocalScale.Y, 5);
        Assert.Equal(knobScale, manager.Obj_JoyStickFront!.LocalScale.X, 5);
        Assert.Equal(1f, manager.Obj_JoyStickBackGround.LocalScale.Z);
    }

    /// <summary>
    /// With the 30-unit shift taken off, the three anchors lie at x 40, 260 and 480. The y is 60 +
    /// 30 = 90 for each of them.
    /// </summary>
    [Theory]
    [InlineData(0, 70f)]
    [InlineData(1, 290f)]
    [InlineData(2, 510f)]
    public void TheFixedBaseLinesUpWithItsAnchorMovedByHalfTheSizeItLost(int position, float x)
    {
        // Base 200 at 0.7 loses 60: it moves 30 right and up from the anchor's left edge (anchors at y 60).
        C_Battle_Manager manager = Start(floating: false, position: position);
        Assert.True(manager.Obj_JoyStickBackGround!.Entity.ActiveSelf, "the fixed stick is hidden");
        Assert.False(manager.Obj_JoyStickClickGround!.ActiveSelf, "the floating touch area is shown with the fixed stick");
        Assert.Equal(new Vector2(x, 90f), manager.Obj_JoyStickBackGround.AnchoredPosition);
    }

    /// <summary>
    /// Size 2 keeps the base at its full 200 units, so the edge is 100 from the centre: 50 right
    /// reads as 0.5 and 25 down as -0.25. Both corner pivots must give the same numbers, so the
    /// mapping cannot measure from the pivot.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void APressMapsTheBaseOntoMinusOneToOneWhateverCornerItsPivotSitsAt(float pivotX, float pivotY)
    {
        C_Battle_Manager manager = Start(floating: false, size: 2);
        RectTransform stick = manager.Obj_JoyStickBackGround!;
        stick.Pivot = new Vector2(pivotX, pivotY);
        stick.AnchoredPosition = new Vector2(360f, 400f);
        // Lets the moved pivot and position take effect before the centre is measured and pressed.
        Host.Step();
        V_JoyStickBackGround background = stick.Entity.GetComponent<V_JoyStickBackGround>()!;
        Vector2 centre = Centre(stick);
        UIInput.PressPointer(Window(centre + new Vector2(50f, -25f)));
        Host.Step();
        Assert.True(Vector3.Distance(background.inputVector, new Vector3(0.5f, -0.25f, 0f)) < 0.01f,
            "a press half way right and a quarter down gave " + background.inputVector + " with the pivot at " + pivotX);
        // Letting go must clear the vector and bring the knob home, otherwise the character would
        // keep walking.
        UIInput.ReleasePointer();
        Host.Step();
        Assert.Equal(Vector3.Zero, background.inputVector);
        Assert.Equal(Vector2.Zero, manager.Obj_JoyStickFront!.AnchoredPosition);
    }

    /// <summary>
    /// The press starts inside the base and the drag ends 900 units above it. The direction is cut
    /// to length 1 and the knob stops at a third of the base height, about 66.7 of 200. After the
    /// release _moveVectorLast still points up.
    /// </summary>
    [Fact]
    public void DraggingFarOutsideKeepsTheKnobAtAThirdAndTheFixedReleaseKeepsTheDirection()
    {
        C_Battle_Manager manager = Start(floating: false, size: 2);
        RectTransform stick = manager.Obj_JoyStickBackGround!;
        V_JoyStickBackGround background = stick.Entity.GetComponent<V_JoyStickBackGround>()!;
        Vector2 centre = Centre(stick);
        UIInput.PressPointer(Window(centre + new Vector2(10f, 0f)));
        Host.Step();
        UIInput.MovePointer(Window(centre + new Vector2(0f, 900f)));
        Host.RunFrames(3);
        Assert.Equal(1f, background.inputVector.Length(), 3);
        Assert.True(Vector2.Distance(manager.Obj_JoyStickFront!.AnchoredPosition, new Vector2(0f, stick.Height / 3f)) < 0.5f,
            "the knob left the third of the base: " + manager.Obj_JoyStickFront.AnchoredPosition);
        UIInput.ReleasePointer();
        Host.Step();
        Assert.True(Vector3.Distance(V_JoyStickController._moveVectorLast, Vector3.UnitY) < 0.01f, "the fixed stick's release lost the last direction");
    }

    /// <summary>
    /// The stick is hidden until a touch and then centres itself on the finger. A drag of 3 units
    /// is tiny beside the base, yet one second of walking must cover about MoveSpeed units, because
    /// only the direction of the stick counts and not how far it is pushed.
    /// </summary>
    [Fact]
    public void TheFloatingStickShowsUnderTheFingerAndATinyDeflectionWalksAtFullSpeed()
    {
        C_Battle_Manager manager = Start(floating: true);
        C_Battle_AllyUnit unit = manager.AllyUnit!;
        RectTransform stick = manager.Obj_JoyStickBackGround!;
        Assert.False(stick.Entity.ActiveSelf, "the floating stick shows before any touch");
        var finger = new Vector2(300f, 500f);
        UIInput.PressPointer(Window(finger));
        Host.Step();
        Assert.True(stick.Entity.ActiveSelf, "the floating stick did not show on the touch");
        Assert.True(Vector2.Distance(Centre(stick), finger) < 1f, "the stick is not centred under the finger: " + Centre(stick));

        Vector3 start = unit.Transform.Position;
        UIInput.MovePointer(Window(finger + new Vector2(3f, 0f)));
        Host.RunSeconds(1);
        float moved = unit.Transform.Position.X - start.X;
        Assert.InRange(moved, unit.applyStat.MoveSpeed * 0.97f, unit.applyStat.MoveSpeed * 1.01f);

        UIInput.ReleasePointer();
        Host.Step();
        Assert.False(stick.Entity.ActiveSelf, "the floating stick stays after the finger left");
        Assert.True(Vector3.Distance(V_JoyStickController._moveVectorLast, Vector3.UnitX) < 0.01f, "the floating release lost the last direction");
        // Plants a different direction after the release: if the idle stick still wrote its last
        // direction, these 30 frames would overwrite it.
        V_JoyStickController._moveVectorLast = Vector3.UnitY;
        Host.RunFrames(30);
        Assert.Equal(Vector3.UnitY, V_JoyStickController._moveVectorLast);
    }

    /// <summary>
    /// A key axis that is not 0 replaces the same axis of the stick, and the result is brought to
    /// length 1. Key up over stick right gives (1, 1), so 0.7071 each; key left over (1, 0.5) gives
    /// (-1, 0.5), so -0.8944 and 0.4472. With no key, a deflection of 0.01 still becomes a full 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0.7071f, 0.7071f)]
    [InlineData(-1f, 0f, 1f, 0.5f, -0.8944f, 0.4472f)]
    [InlineData(0f, 0f, 0.01f, 0f, 1f, 0f)]
    public void EachKeyAxisWinsOverTheStickOnItsOwn(float h, float v, float stickX, float stickY, float x, float y)
    {
        C_Battle_Manager manager = Start(floating: false);
        V_JoyStickBackGround background = manager.Obj_JoyStickBackGround!.Entity.GetComponent<V_JoyStickBackGround>()!;
        // Written directly, without a pointer press, so that the step below has a known stick
        // value to combine with the keys.
        background.inputVector = new Vector3(stickX, stickY, 0f);
        _keys.Axes = new Vector2(h, v);
        Host.Step();
        Assert.True(Vector3.Distance(V_JoyStickController._moveVector, new Vector3(x, y, 0f)) < 0.001f,
            "keys " + h + "," + v + " over stick " + stickX + "," + stickY + " gave " + V_JoyStickController._moveVector);
    }

    /// <summary>
    /// Code 5 is the standing state, and it faces left only when it follows 4. Coming from 6 or 0
    /// it faces right, even if the scale was negative before, while 5 to 5 is no change and keeps
    /// the scale it had.
    /// </summary>
    public static TheoryData<int, float, int, float> Facings => new()
    {
        // code before, x scale before, code after, x scale after
        { 4, 1f, 5, -1f },
        { 5, -1f, 6, 1f },
        { 5, -1f, 4, 1f },
        { 6, 1f, 5, 1f },
        { 4, 1f, 6, 1f },
        { 0, -1f, 5, 1f },
        { 5, -1f, 5, -1f },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void StoppingAfterWalkingLeftFacesLeftAndEveryOtherChangeFacesRight(int before, float scaleBefore, int after, float scaleAfter)
    {
        C_Battle_Manager manager = Start(floating: false);
        C_Battle_AllyUnit unit = manager.AllyUnit!;
        unit.SetAnimatorDir(before);
        unit.SetAnimatorScale(scaleBefore * BattleArt.CharacterScale, BattleArt.CharacterScale, 1f);
        V_JoyStickController.Face(unit, after);
        // The sign carries the facing and is compared apart from the size, since turning must
        // mirror the character without changing CharacterScale.
        Assert.Equal(MathF.Sign(scaleAfter), MathF.Sign(unit.GetAnimatorScale().X));
        Assert.Equal(BattleArt.CharacterScale, MathF.Abs(unit.GetAnimatorScale().X), 4);
    }

    /// <summary>
    /// Reading and writing go through Preferences, where floating is stored as 1 and fixed as 0; a
    /// stored 5 also reads as fixed.
    /// </summary>
    [Fact]
    public void TheSettingsAreDeviceWidePreferencesWithAFloatingDefault()
    {
        Assert.True(V_JoyStickController.IsJoystickFloating, "the stick does not float by default");
        V_JoyStickController.IsJoystickFloating = false;
        // The fallback of 1 is deliberate: if the setter had stored nothing, this would read 1 and
        // fail.
        Assert.Equal(0, Preferences.GetInt("settings.joystick.floating", 1));
        Preferences.SetInt("settings.joystick.floating", 5);
        Assert.False(V_JoyStickController.IsJoystickFloating, "a stored value other than 1 reads as floating");
        V_JoyStickController.JoystickSizeIndex = 2;
        Assert.Equal(2, Preferences.GetInt("settings.joystick.size.index"));
    }
}
