using System.Diagnostics.CodeAnalysis;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Device;

/// <summary>
/// Opens web addresses for the game (store pages, support links). Addresses come from remote settings and
/// tables, so only absolute http and https addresses with a host are opened; anything else (files, other
/// programs' schemes, relative paths) is refused and logged.
/// </summary>
public static class WebOpener
{
    private static IUrlLauncher s_launcher = SystemUrlLauncher.Instance;

    /// <summary>What opens checked addresses; setting null restores the system's opener.</summary>
    public static IUrlLauncher Launcher
    {
        get => s_launcher;
        set => s_launcher = value ?? SystemUrlLauncher.Instance;
    }

    /// <summary>Opens <paramref name="address"/> when it is allowed; false when refused or the opener failed.</summary>
    public static bool Open(string? address)
    {
        if (!TryValidate(address, out Uri? uri, out string? reason))
        {
            Log.Error("Refused to open web address \"" + address + "\": " + reason);
            return false;
        }
        return s_launcher.Launch(uri);
    }

    /// <summary>Whether <paramref name="address"/> may be opened; <paramref name="reason"/> says why not.</summary>
    public static bool TryValidate(string? address, [NotNullWhen(true)] out Uri? uri, [NotNullWhen(false)] out string? reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "empty";
            return false;
        }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri? parsed))
        {
            reason = "not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = "only http and https addresses are opened";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "no host";
            return false;
        }
        uri = parsed;
        reason = null;
        return true;
    }

    public static void Reset() => s_launcher = SystemUrlLauncher.Instance;
}
