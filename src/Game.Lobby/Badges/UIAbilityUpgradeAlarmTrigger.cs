using GameData;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>Lit while one of its ability pages has an ability the wallet can upgrade now; follows the wallet.</summary>
public sealed class UIAbilityUpgradeAlarmTrigger : UINewAlarmTrigger
{
    protected override AlarmAccountEvents AccountEvents => AlarmAccountEvents.WalletChanged;

    /// <summary>The ability pages asked, in order, stopping at the first that can upgrade; set in the scene.</summary>
    public List<UIPPageAbility> Pages { get; } = new();

    public override bool HasAlarm()
    {
        foreach (UIPPageAbility page in Pages)
        {
            if (page.HasUpgradableAbility())
                return true;
        }
        return false;
    }
}
