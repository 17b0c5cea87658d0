using Ondravel.Engine;
using Ondravel.Game.Core.Managers.Upgradable;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// The ability kind of an upgrade list's cell: the ability's picture and its grade as stars; its experience bar is
/// left as it is (abilities have no experience) and it is never shown locked.
/// </summary>
public sealed class UIAbilityUpgradeItem : UIUpgradableItem
{
    /// <summary>The item as an ability; none when there is no item.</summary>
    public UpgradableAbility? Data => data as UpgradableAbility;

    public override void Reset(IUpgradableUiItem source)
    {
        ArgumentNullException.ThrowIfNull(source);
        data = source;
        if (Thumbnail.IsAlive())
            Thumbnail.Sprite = source.GetThumbnail();
        if (LevelText.IsAlive())
            LevelText.Text = new string('\u2605', Math.Max(0, source.Grade));
        if (Locked.IsAlive())
            Locked.SetActive(false);
    }

    public void OnClickInfo() => data?.ShowDescriptionPopup();

    public void SetSelected(bool value)
    {
        if (SelectedMarker.IsAlive())
            SelectedMarker.Entity.SetActive(value);
    }
}
