using Ondravel.Game.Testing.Support;

namespace Ondravel.Game.Lobby.Tests;

/// <summary>
/// The top folders of the lobby use each other one way only, as src/Game/README.md lists them: read from the compiled
/// code, so a use the list does not allow fails here, naming a type that makes it.
/// </summary>
public sealed class FolderWallsTests
{
    [Fact]
    public void EachFolderUsesOnlyTheFoldersTheReadmeLists()
    {
        List<string> faults = FloorFolders.FaultsOf(typeof(LobbyScreens).Assembly, "Ondravel.Game.Lobby");
        Assert.True(faults.Count == 0, "The folders of Ondravel.Game.Lobby and src/Game/README.md disagree:\n  " + string.Join("\n  ", faults));
    }
}
