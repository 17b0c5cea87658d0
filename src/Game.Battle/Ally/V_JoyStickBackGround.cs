using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Battle.Ally;

/// <summary>
/// A stick's base and knob: turns a touch on the base into a deflection of at most length 1 and moves the knob at
/// most a third of the base's size from its centre. The fixed stick gets the touch events itself; the floating
/// stick gets them from its touch area every frame.
/// </summary>
public class V_JoyStickBackGround : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The stick's scene object.</summary>
    public Entity? Obj_Joystick;

    /// <summary>The base image: its rectangle is the stick's area; its pivot sits at a corner on each axis.</summary>
    public Image? bgImg;

    /// <summary>The knob, moved inside the base.</summary>
    public Image? joystickImg;

    /// <summary>The current deflection: x and y in −1..1, length at most 1, z 0.</summary>
    public Vector3 inputVector;

    protected override void Start() => inputVector = Vector3.Zero;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (bgImg is null || eventData is null)
            return;
        RectTransform area = bgImg.RectTransform;
        float width = area.Width;
        float height = area.Height;
        // A base without a size cannot map a touch: the deflection stays as it is.
        if (width <= 0f || height <= 0f)
            return;
        Vector2 local = area.WorldToLocal(new Vector3(eventData.CanvasPosition, 0f));
        float x = local.X / width;
        float y = local.Y / height;
        var deflection = new Vector3(2f * x + PivotSign(area.Pivot.X), 2f * y + PivotSign(area.Pivot.Y), 0f);
        if (deflection.Length() > 1f)
            deflection = Vector3.Normalize(deflection);
        inputVector = deflection;
        if (joystickImg is not null)
            joystickImg.RectTransform.AnchoredPosition = new Vector2(inputVector.X * width / 3f, inputVector.Y * height / 3f);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!V_JoyStickController.IsJoystickFloating)
            V_JoyStickController._moveVectorLast = V_JoyStickController._moveVector;
        inputVector = Vector3.Zero;
        if (joystickImg is not null)
            joystickImg.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public float GetHorizontalValue() => inputVector.X;

    public float GetVerticalValue() => inputVector.Y;

    // A pivot at the far corner (1) puts the local points at −size..0; at the near corner (0) at 0..size.
    private static float PivotSign(float pivot) => MathF.Abs(pivot - 1f) < 0.01f ? 1f : -1f;
}
