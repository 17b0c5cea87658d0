using GameData;

namespace Ondravel.Game.Core.Managers.Upgradable;

/// <summary>
/// An ability cell of the lobby's ability page: the item, the row it was made from, and what its information
/// button does. A magic counts as new while one of its available specialisations is flagged new.
/// </summary>
public sealed class UpgradableAbilityGeneral : UpgradableAbility, IUpgradableUiItemAbility
{
    public UpgradableAbilityGeneral(AbilityGeneral data, Action<AbilityGeneral>? onClick)
        : base(data)
    {
        this.data = data;
        this.onClick = onClick;
    }

    public AbilityGeneral data { get; }

    public Action<AbilityGeneral>? onClick { get; }

    /// <summary>Evaluated on every read: the badge follows the specialisation flags.</summary>
    public bool IsNew
    {
        get
        {
            if (data.AbilityType != AbilityType.Enumeration.Magic)
                return false;
            ContentUnlockManager unlocks = ContentUnlockManager.Instance;
            foreach (MagicSpecializationGeneral specialization in AbilityManager.Instance.GetSpecializationInfo(data.AbilityId, true))
            {
                if (unlocks.IsNewMagicSpecialization(specialization.AbilityId))
                    return true;
            }
            return false;
        }
    }

    /// <summary>Calls the page's action with the row; without one the button does nothing.</summary>
    public override void ShowDescriptionPopup() => onClick?.Invoke(data);
}
