namespace Ondravel.Game.Core;

/// <summary>
/// Registers what the runtime foundation builds in code: the overlay's template, the shared pictures' template and
/// the cut-scene screen. The program calls it once at start, before the first scene asks for any of them.
/// </summary>
public static class FoundationScreens
{
    /// <param name="rewardHandlers">The overlay's reward displays, from the lobby; without them the reward queue only collects.</param>
    public static void Register(RewardHandlersBuilder? rewardHandlers = null)
    {
        StaticCanvasTemplate.Register(rewardHandlers);
        UIResourceTemplate.Register();
        DialogScene.Register();
    }
}
