namespace Ondravel.Services.GameServices;

/// <summary>The local game service's own screen in a program that draws (Ondravel.Services.Screens fills it).</summary>
public interface ILocalGameServiceScreens
{
    /// <summary>Shows the best score of each board of <paramref name="service"/> over every screen.</summary>
    IServiceScreen OpenLeaderboards(LocalGameService service);
}
