using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Battle.Ally;

/// <summary>
/// The touch area of the floating stick: the stick shows up centred under the finger and follows it, because the
/// area hands the kept touch to the stick's base every frame while the finger is down.
/// </summary>
public sealed class V_JoyStickLocation : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The floating stick: a base with its <see cref="V_JoyStickBackGround"/>.</summary>
    public Entity? Obj_JoyStick;

    public V_JoyStickBackGround? joyStickBackGround;

    public RectTransform? joystickBackgroundRt;

    /// <summary>A finger is down on the area.</summary>
    public bool ClickFirst;

    /// <summary>The touch of that finger; the input system keeps its position current while it moves.</summary>
    public PointerEventData? Apply_EventData;

    protected override void Awake() => CacheStick();

    /// <summary>Finds the base and its rectangle on <see cref="Obj_JoyStick"/>; the scene calls it again after wiring.</summary>
    public void CacheStick()
    {
        joyStickBackGround = Obj_JoyStick?.GetComponent<V_JoyStickBackGround>();
        joystickBackgroundRt = Obj_JoyStick?.GetComponent<RectTransform>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData is null)
            return;
        Obj_JoyStick?.SetActive(true);
        Apply_EventData = eventData;
        ClickFirst = true;
        if (joystickBackgroundRt is { } rect)
        {
            Vector3 scale = rect.Transform.LossyScale;
            Vector2 touch = eventData.CanvasPosition;
            rect.Position = new Vector3(touch.X - rect.Width * 0.5f * scale.X, touch.Y - rect.Height * 0.5f * scale.Y, 0f);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        V_JoyStickController._moveVectorLast = V_JoyStickController._moveVector;
        Obj_JoyStick?.SetActive(false);
        ClickFirst = false;
    }

    protected override void Update()
    {
        if (joyStickBackGround is null)
            return;
        if (ClickFirst && Apply_EventData is not null)
            joyStickBackGround.OnPointerDown(Apply_EventData);
        else
            joyStickBackGround.OnPointerUp(Apply_EventData!);
    }
}
