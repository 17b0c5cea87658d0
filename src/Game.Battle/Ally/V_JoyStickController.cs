using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Settings;

namespace Ondravel.Game.Battle.Ally;

/// <summary>
/// Turns the keyboard axes and the stick into the character's movement, facing and standing-still state. It sits
/// on the character's object: reading happens every frame, moving in every physics step. Any deflection moves at
/// full speed; the stick gives only a direction. The three stick settings are device-wide preferences.
/// </summary>
public sealed class V_JoyStickController : Component
{
    public static readonly string key_joystick_floating = JoystickSettings.FloatingKey;
    public static readonly string key_joystick_position = JoystickSettings.PositionKey;
    public static readonly string key_joystick_size = JoystickSettings.SizeKey;

    /// <summary>The current move direction: unit length or zero.</summary>
    public static Vector3 _moveVector;

    /// <summary>The direction when the finger was last lifted.</summary>
    public static Vector3 _moveVectorLast;

    /// <summary>The character's final move speed, written by the stat limiter after every rebuild.</summary>
    public static float UnitAlly_MoveSpeed = 0.0000001f;

    /// <summary>Extra speed an ability grants while it lasts.</summary>
    public static float UnitAlly_MoveSpeedBonus;

    /// <summary>HP per regeneration tick while the character stands still; 0 while it moves.</summary>
    public static float StopHpRegenRateNum;

    private const float MovingThreshold = 0.1f;

    /// <summary>The base whose deflection is read.</summary>
    public V_JoyStickBackGround? joystick;

    public Transform? _transform;

    public C_Battle_AllyUnit? AllyUnit;

    static V_JoyStickController() => EngineState.Resetting += static () =>
    {
        _moveVector = _moveVectorLast = Vector3.Zero;
        UnitAlly_MoveSpeed = 0.0000001f;
        UnitAlly_MoveSpeedBonus = 0f;
        StopHpRegenRateNum = 0f;
    };

    /// <summary>The stick floats under the finger (stored 1, the default) or stands at an anchor.</summary>
    public static bool IsJoystickFloating
    {
        get => JoystickSettings.IsJoystickFloating;
        set => JoystickSettings.IsJoystickFloating = value;
    }

    /// <summary>Anchor of the fixed stick: 0 left, 1 centre, 2 right.</summary>
    public static int JoystickPositionIndex
    {
        get => JoystickSettings.JoystickPositionIndex;
        set => JoystickSettings.JoystickPositionIndex = value;
    }

    /// <summary>Size of the stick: 0, 1 or 2.</summary>
    public static int JoystickSizeIndex
    {
        get => JoystickSettings.JoystickSizeIndex;
        set => JoystickSettings.JoystickSizeIndex = value;
    }

    protected override void Start()
    {
        _transform = Transform;
        _moveVector = Vector3.Zero;
        UnitAlly_MoveSpeedBonus = 0f;
    }

    protected override void Update()
    {
        float h = Input.Horizontal;
        float v = Input.Vertical;
        // The keys win over the stick on each axis separately.
        if (h == 0f)
            h = joystick?.inputVector.X ?? 0f;
        if (v == 0f)
            v = joystick?.inputVector.Y ?? 0f;
        _moveVector = Direction(h, v);
    }

    protected override void FixedUpdate()
    {
        if (!C_Battle_Manager.Battle_IsPlay)
            _moveVector = Vector3.Zero;
        C_Battle_AllyUnit? unit = AllyUnit;
        if (!C_Battle_AllyUnit.Unit_IsLive || unit is null)
            return;
        Transform target = _transform ?? Transform;
        target.Position += _moveVector * (UnitAlly_MoveSpeed + UnitAlly_MoveSpeedBonus) * Time.DeltaTime;

        int code;
        if (_moveVector.Length() > MovingThreshold)
        {
            StopHpRegenRateNum = 0f;
            code = _moveVector.X < 0f ? 4 : 6;
        }
        else
        {
            StopHpRegenRateNum = C_Battle_AllyUnit.ApplyStopHpRegenRateNum;
            code = 5;
        }
        Face(unit, code);
        unit.SetAnimatorDir(code);
    }

    /// <summary>
    /// Flips the animator's x scale on a change of code: stopping after moving left keeps the standing pose facing
    /// left (x negative); every other change faces right (x positive).
    /// </summary>
    public static void Face(C_Battle_AllyUnit unit, int code)
    {
        int current = unit.GetAnimatorDir();
        if (code == current)
            return;
        Vector3 scale = unit.GetAnimatorScale();
        if ((current == 4 && code == 5) == (scale.X >= 0f))
            unit.SetAnimatorScale(-scale.X, scale.Y, scale.Z);
    }

    /// <summary>(h, v) as a unit vector, or zero when it is too short to normalise.</summary>
    public static Vector3 Direction(float h, float v)
    {
        var raw = new Vector3(h, v, 0f);
        float length = raw.Length();
        return length > 1e-5f ? raw / length : Vector3.Zero;
    }
}
