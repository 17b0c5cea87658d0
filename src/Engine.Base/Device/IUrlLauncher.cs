namespace Ondravel.Engine.Device;

/// <summary>Hands a checked web address to whatever opens it (the system's browser; a recorder in tests).</summary>
public interface IUrlLauncher
{
    /// <summary>Opens an http or https address that <see cref="WebOpener"/> has checked; false when it failed.</summary>
    bool Launch(Uri address);
}
