using Ondravel.Engine;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>A popup of the new-reward display: shown and hidden as a whole, filled by its own Set.</summary>
public abstract class UIPRewardPopup : Component
{
    public void SetActive(bool value) => Entity.SetActive(value);
}
