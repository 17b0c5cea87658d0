using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Battle.Run;

/// <summary>The placement of the stick when the battle starts: its size, its form (floating or fixed) and its anchor.</summary>
public sealed partial class C_Battle_Manager
{
    /// <summary>The floating stick's touch area.</summary>
    public Entity? Obj_JoyStickClickGround { get; set; }

    /// <summary>The fixed stick's base.</summary>
    public RectTransform? Obj_JoyStickBackGround { get; set; }

    /// <summary>The fixed stick's knob.</summary>
    public RectTransform? Obj_JoyStickFront { get; set; }

    public RectTransform? Obj_JoystickPosition_Left { get; set; }

    public RectTransform? Obj_JoystickPosition_Center { get; set; }

    public RectTransform? Obj_JoystickPosition_Right { get; set; }

    /// <summary>Applies the stick's size, form and anchor from the device settings; once per battle.</summary>
    public void UpdateJoysticPosition()
    {
        if (StickScales(V_JoyStickController.JoystickSizeIndex) is var (baseScale, knobScale))
        {
            if (Obj_JoyStickBackGround is not null)
                Obj_JoyStickBackGround.LocalScale = new Vector3(baseScale, baseScale, 1f);
            if (Obj_JoyStickFront is not null)
                Obj_JoyStickFront.LocalScale = new Vector3(knobScale, knobScale, 1f);
        }
        bool floating = V_JoyStickController.IsJoystickFloating;
        Obj_JoyStickClickGround?.SetActive(floating);
        Obj_JoyStickBackGround?.Entity.SetActive(!floating);
        SetJoystickPosition(V_JoyStickController.JoystickPositionIndex);
    }

    /// <summary>Base and knob scale of a size index; none for an index outside 0..2, which keeps the scene's sizes.</summary>
    public static (float Base, float Knob)? StickScales(int sizeIndex) => sizeIndex switch
    {
        0 => (0.7f, 1.1f),
        1 => (0.85f, 1.05f),
        2 => (1f, 1f),
        _ => null,
    };

    /// <summary>0, 1, 2: the fixed base at the left, centre or right anchor; another index keeps it where it is.</summary>
    public void SetJoystickPosition(int positionIndex)
    {
        RectTransform? anchor = positionIndex switch
        {
            0 => Obj_JoystickPosition_Left,
            1 => Obj_JoystickPosition_Center,
            2 => Obj_JoystickPosition_Right,
            _ => null,
        };
        if (anchor is not null)
            SetJoysticPosition(anchor);
    }

    /// <summary>
    /// Lines the base's edge up with the anchor's left edge; a scaled-down base moves by half the size it lost, so
    /// it stays centred on where the full-size base would stand.
    /// </summary>
    public void SetJoysticPosition(RectTransform anchor)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        RectTransform? stick = Obj_JoyStickBackGround;
        if (stick is null)
            return;
        Vector3 scale = stick.LocalScale;
        Vector3 at = anchor.LocalPosition;
        stick.AnchoredPosition = new Vector2(
            at.X - anchor.Width * anchor.Pivot.X + stick.Width * (1f - scale.X) * 0.5f,
            at.Y + stick.Height * (1f - scale.Y) * 0.5f);
    }
}
