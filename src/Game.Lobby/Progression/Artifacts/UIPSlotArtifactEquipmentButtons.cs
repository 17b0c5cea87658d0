using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Progression.Artifacts;

/// <summary>The one button group that floats over the selected inventory cell and follows that cell's button rules.</summary>
public sealed class UIPSlotArtifactEquipmentButtons : Component
{
    public Entity? BtnUpgrade { get; set; }
    public Entity? BtnInfo { get; set; }
    public Entity? BtnEquip { get; set; }
    public Entity? BtnRemove { get; set; }
    public Label? TextUpgradeCost { get; set; }

    /// <summary>The cell served now.</summary>
    public UIPSlotArtifactEquipment? Equipment { get; private set; }

    public void SetEquipment(UIPSlotArtifactEquipment equipment)
    {
        ArgumentNullException.ThrowIfNull(equipment);
        Entity.SetActive(true);
        Equipment = equipment;
        if (equipment.BtnGroup is { } anchor)
            Transform.Position = anchor.Position;
        UIPSlotArtifactEquipment.ApplyButtonRules(equipment.Context, equipment.UpgradeInfo, BtnUpgrade, BtnInfo, BtnEquip, BtnRemove, TextUpgradeCost);
    }
}
