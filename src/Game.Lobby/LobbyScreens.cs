using Ondravel.Game.Core;


namespace Ondravel.Game.Lobby;

/// <summary>
/// Registers what the foundation builds in code, with the lobby's parts in it (the overlay's reward displays), and
/// the lobby's own templates. The program calls it once at start, before the first scene asks for any of them.
/// </summary>
public static class LobbyScreens
{
    public static void Register()
    {
        FoundationScreens.Register(UIRewardHandlerTemplates.Build);
        UIAbilityInfoPopupTemplate.Register();
    }
}
