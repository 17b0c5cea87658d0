using System.ComponentModel;
using System.Diagnostics;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Device;

/// <summary>
/// Opens addresses with the system's own opener (xdg-open, open, explorer). The address is passed as one
/// argument of the opener's process, never through a shell, so nothing in it is read as a command.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public static readonly SystemUrlLauncher Instance = new();

    private SystemUrlLauncher()
    {
    }

    /// <summary>The program that opens addresses on this system.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo
        {
            FileName = OpenerProgram,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("Web address could not be opened with " + start.FileName + ": " + e.Message);
            return false;
        }
    }
}
