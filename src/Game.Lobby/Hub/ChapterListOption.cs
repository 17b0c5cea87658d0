namespace Ondravel.Game.Lobby.Hub;

/// <summary>Which stage plates the story page lists; stored per account under "_story_view_option_".</summary>
public enum ChapterListOption
{
    AllView = 0,
    Playing = 1,
    Infinite = 2,
}
