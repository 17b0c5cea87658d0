namespace Ondravel.Engine.Device;

/// <summary>
/// The names the game gives the platforms it runs on. Remote settings are keyed by them, so they must not
/// change; the phone names are here because those settings also hold entries for the phone builds.
/// </summary>
public static class PlatformNames
{
    public const string Android = "Android";
    public const string ApplePhone = "IPhonePlayer";
    public const string Windows = "WindowsPlayer";
    public const string MacOS = "OSXPlayer";
    public const string Linux = "LinuxPlayer";
    public const string Unknown = "Unknown";
}
