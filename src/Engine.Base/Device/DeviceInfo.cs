using System.Globalization;

namespace Ondravel.Engine.Device;

/// <summary>
/// What the game may ask about the machine it runs on: platform, unique identifier, system language and whether
/// the network can be reached. Each
/// value can be set by hand (tests, a host that knows better); <see cref="Reset"/> restores the detected ones.
/// </summary>
public static class DeviceInfo
{
    static DeviceInfo() => BaseState.Resetting += Reset;

    private static string? s_platformName;
    private static string? s_uniqueIdentifier;
    private static CultureInfo? s_systemCulture;
    private static bool? s_networkReachable;

    /// <summary>One of <see cref="PlatformNames"/>: the desktop system's name unless set.</summary>
    public static string PlatformName
    {
        get => s_platformName ??= DetectPlatform();
        set => s_platformName = value;
    }

    /// <summary>Whether the platform is the Apple phone (phone-only code paths ask this).</summary>
    public static bool IsApplePhone => PlatformName == PlatformNames.ApplePhone;

    /// <summary>The installation's identifier, read or made on first use (see <see cref="DeviceIdentifier"/>).</summary>
    public static string UniqueIdentifier
    {
        get => s_uniqueIdentifier ??= DeviceIdentifier.LoadOrCreate(
            Path.Combine(AppPaths.PersistentDataFolder, DeviceIdentifier.FileName));
        set => s_uniqueIdentifier = value;
    }

    /// <summary>The system's user-interface culture unless set.</summary>
    public static CultureInfo SystemCulture
    {
        get => s_systemCulture ?? CultureInfo.CurrentUICulture;
        set => s_systemCulture = value;
    }

    /// <summary>
    /// Whether the device can reach the network. A desktop always can (the game server and the ad network run
    /// beside the game), so it is true unless set; a test sets it to play a phone without a connection.
    /// </summary>
    public static bool IsNetworkReachable
    {
        get => s_networkReachable ?? true;
        set => s_networkReachable = value;
    }

    public static SystemLanguage SystemLanguage => SystemLanguages.FromCulture(SystemCulture);

    public static void Reset()
    {
        s_platformName = null;
        s_uniqueIdentifier = null;
        s_systemCulture = null;
        s_networkReachable = null;
    }

    private static string DetectPlatform()
    {
        if (OperatingSystem.IsWindows())
            return PlatformNames.Windows;
        if (OperatingSystem.IsMacOS())
            return PlatformNames.MacOS;
        if (OperatingSystem.IsLinux())
            return PlatformNames.Linux;
        return PlatformNames.Unknown;
    }
}
