using Ondravel.Engine.Device;

namespace Ondravel.Game.Core.Foundation.Settings;

/// <summary>
/// The three stick settings, device-wide preferences: the settings page writes them, the run's stick reads them
/// (as <c>V_JoyStickController</c>'s own).
/// </summary>
public static class JoystickSettings
{
    public const string FloatingKey = "settings.joystick.floating";
    public const string PositionKey = "settings.joystick.position.index";
    public const string SizeKey = "settings.joystick.size.index";

    /// <summary>The stick floats under the finger (stored 1, the default) or stands at an anchor.</summary>
    public static bool IsJoystickFloating
    {
        get => Preferences.GetInt(FloatingKey, 1) == 1;
        set => Preferences.SetInt(FloatingKey, value ? 1 : 0);
    }

    /// <summary>Anchor of the fixed stick: 0 left, 1 centre, 2 right.</summary>
    public static int JoystickPositionIndex
    {
        get => Preferences.GetInt(PositionKey, 0);
        set => Preferences.SetInt(PositionKey, value);
    }

    /// <summary>Size of the stick: 0, 1 or 2.</summary>
    public static int JoystickSizeIndex
    {
        get => Preferences.GetInt(SizeKey, 0);
        set => Preferences.SetInt(SizeKey, value);
    }
}
