namespace Ondravel.Services.Ads;

/// <summary>
/// What the local ad network needs from a program that draws: a step every frame in real time and the video it
/// shows. Ondravel.Services.Screens fills it; without it the network is stepped by hand
/// (<see cref="LocalAdNetwork.Advance"/>) and its videos play unseen.
/// </summary>
public interface ILocalAdScreens
{
    /// <summary>Steps <paramref name="network"/> once a frame by the frame's real time from now on, across scene loads.</summary>
    void Drive(LocalAdNetwork network);

    /// <summary>Shows the video of <see cref="LocalAdNetwork.Showing"/> over every screen; its close button calls <see cref="LocalAdNetwork.CloseVideo"/>.</summary>
    IServiceScreen OpenVideo(LocalAdNetwork network);
}
