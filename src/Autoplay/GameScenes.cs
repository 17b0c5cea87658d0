using Ondravel.Game.Battle.Run;
using Ondravel.Game.Lobby;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Title;

namespace Ondravel.Autoplay;

/// <summary>
/// The game's scenes and the screens they build in code, registered in one place that every program playing the
/// game calls once at start (the desktop program whatever scene it opens first, and the autoplay bot): the
/// overlay's and the lobby's templates, the title, the lobby ("NewUI") and the battle ("C_BattleField"). The lobby
/// and the battle load each other by name, so a program that opens one of them first still finds the other.
/// </summary>
public static class GameScenes
{
    public static void Register()
    {
        LobbyScreens.Register();
        TitleScene.Register();
        LobbyScene.Register();
        BattleFieldScene.Register();
    }
}
