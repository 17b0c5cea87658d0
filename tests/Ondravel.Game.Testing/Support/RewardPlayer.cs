using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Lobby.Economy.Rewards;

namespace Ondravel.Game.Testing;

/// <summary>Plays the player on the overlay's reward displays: whichever shows, it is confirmed or closed.</summary>
public static class RewardPlayer
{
    /// <summary>Confirms or closes the display on screen; false when none shows.</summary>
    public static bool ConfirmShown(StaticCanvas overlay)
    {
        if (overlay.artifactBoxRewardHandler is UIRewardHandlerArtifactBox box && box.Entity.ActiveSelf)
        {
            if (box.IsShowingResults)
                box.OnClose();
            else if (!box.IsBoxAppeared)
                box.OnFirstOpenImmediate();
            else if (box.IsBoxOpened)
                box.OnConfirm();
            return true;
        }
        if (overlay.artifactUpgradeRewardHandler is UIRewardHandlerArtifactUpgrade upgrade && upgrade.Entity.ActiveSelf)
        {
            upgrade.Close();
            return true;
        }
        if (overlay.expRewardHandler is UIExpRewardHandler exp && exp.Entity.ActiveSelf)
        {
            exp.OnClickConfirm();
            return true;
        }
        if (overlay.rewardHandler is UIRewardHandlerNew rewards && rewards.Entity.ActiveSelf)
        {
            rewards.OnClickConfirm();
            return true;
        }
        return false;
    }
}
