namespace Ondravel.Game.Core.Managers.Upgradable;

/// <summary>An ability cell of the lobby's upgrade lists.</summary>
public interface IUpgradableUiItemAbility
{
    AbilityType.Enumeration Type { get; }

    /// <summary>Lights the cell's new badge.</summary>
    bool IsNew { get; }
}
