namespace Ondravel.Services;

/// <summary>
/// A screen a local service puts over the game (the store's purchase sheet, the ad video, the leaderboards); the
/// service takes it down when it is done with it.
/// </summary>
public interface IServiceScreen
{
    void Close();
}
