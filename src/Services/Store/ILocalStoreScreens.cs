namespace Ondravel.Services.Store;

/// <summary>
/// What the sandbox store needs from a program that draws: a step every frame (the store starts and delivers there,
/// never inside a call of the game) and the purchase sheet that asks the player. Ondravel.Services.Screens fills it;
/// without it the store is stepped by hand (<see cref="LocalStore.Advance"/>) and takes only scripted choices.
/// </summary>
public interface ILocalStoreScreens
{
    /// <summary>Steps <paramref name="store"/> once a frame from now on, across scene loads.</summary>
    void Drive(LocalStore store);

    /// <summary>Shows the sheet of the open purchase over every screen; its buttons call <see cref="LocalStore.Choose"/>.</summary>
    IServiceScreen OpenSheet(LocalStore store, StoreProduct product, LocalStoreItem? item);
}
