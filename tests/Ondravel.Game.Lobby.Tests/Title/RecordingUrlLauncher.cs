using Ondravel.Engine.Device;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>A web opener that remembers the pages it was asked to open and opens them only when <see cref="Opens"/> says so.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = new();

    public bool Opens { get; set; } = true;

    public bool Launch(Uri address)
    {
        Opened.Add(address.ToString());
        return Opens;
    }
}
