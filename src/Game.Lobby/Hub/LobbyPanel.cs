namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// The lobby's panels by name; the value is the panel's index in the panel switcher. The panels with a bottom
/// button come first, in the buttons' order; the side pages follow. The scene fills the switcher by these keys.
/// </summary>
public enum LobbyPanel
{
    Character,
    Story,
    Shop,
    Quest,
    Ranking,
    DailyShop,
    Settings,
    Mastery,
    Book,
    Journal,
}
