using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Progression.Artifacts;

/// <summary>
/// A cell of the lobby artifact page and of the upgrade popup: the slot with its upgrade, info, equip and remove
/// buttons. In unequip mode an equipped cell floats, and tapping it picks that artifact to make room for another.
/// </summary>
public sealed class UIPSlotArtifactEquipment : Component
{
    public const string FloatingParameter = "Floating";

    public UIPSlotArtifactSimple? Slot { get; set; }
    public Label? TextUpgradeCost { get; set; }
    public Toggle? ToggleSelect { get; set; }

    /// <summary>Where the floating button group sits when it serves this cell.</summary>
    public Transform? BtnGroup { get; set; }

    public Entity? BtnUpgrade { get; set; }
    public Entity? BtnInfo { get; set; }
    public Entity? BtnEquip { get; set; }
    public Entity? BtnRemove { get; set; }
    public Animator? AnimatorSlot { get; set; }
    public Entity? NewBadge { get; set; }

    /// <summary>Raised with the toggle's value when the cell is picked outside unequip mode; the page listens.</summary>
    public UIEvent<bool> ToggleCallback { get; } = new();

    public bool unequipMode { get; private set; }

    public Action<UIPSlotArtifactEquipment>? OnClickInfoCallback { get; set; }
    public Action<int>? OnClickEquipCallback { get; set; }

    public int ArtifactId => Slot?.ArtifactId ?? 0;
    public UIArtifactContext? Context => Slot?.Context;
    public GameData.ArtifactUpgradeInfo? UpgradeInfo => Slot?.UpgradeInfo;

    /// <summary>Enabled, with a next grade, and enough shards for it.</summary>
    public bool IsUpgradable => IsUpgradableFor(Context, UpgradeInfo);

    /// <summary>Shows a context (the shared Empty and Lock stand for no artifact); slotId is a locked equip slot's number or -1.</summary>
    public UIPSlotArtifactEquipment Set(UIArtifactContext context, int slotId)
    {
        ArgumentNullException.ThrowIfNull(context);
        SetFloating(false);
        if (ToggleSelect is not null)
            ToggleSelect.IsOn = false;
        if (Slot is not null)
        {
            Slot.EquipSlotId = slotId;
            if (slotId > 0 && ToggleSelect is not null)
                ToggleSelect.Interactable = !context.Locked;
            Slot.Set(context);
        }
        ApplyButtonRules(Context, UpgradeInfo, BtnUpgrade, BtnInfo, BtnEquip, BtnRemove, TextUpgradeCost);
        NewBadge?.SetActive(ArtifactController.Instance.IsNewArtifact(context.Id));
        return this;
    }

    public void SetActive(bool value)
    {
        if (Entity.ActiveSelf != value)
            Entity.SetActive(value);
    }

    /// <summary>Only an equipped, enabled cell floats; the others stay as they are.</summary>
    public void SetUnequipMode(bool value)
    {
        if (Context is { Equipped: true, Enabled: true })
            SetFloating(value);
    }

    public void SetFloating(bool value)
    {
        unequipMode = value;
        AnimatorSlot?.SetBool(FloatingParameter, value);
    }

    public void OnClickInfo() => OnClickInfoCallback?.Invoke(this);

    public void OnClickEquip() => OnClickEquipCallback?.Invoke(ArtifactId);

    public void OnClickToggle(bool value)
    {
        NewBadge?.SetActive(false);
        ArtifactController.Instance.ClearNewArtifact(ArtifactId);
        if (unequipMode)
        {
            OnClickEquip();
            return;
        }
        ToggleCallback.Invoke(value);
    }

    internal static bool IsUpgradableFor(UIArtifactContext? context, GameData.ArtifactUpgradeInfo? next) =>
        context is { Enabled: true } && next is not null && context.Count >= next.ReqCount;

    /// <summary>The button rules the cell and the floating group share: exactly one of upgrade or info for an artifact.</summary>
    internal static void ApplyButtonRules(UIArtifactContext? context, GameData.ArtifactUpgradeInfo? next,
        Entity? upgrade, Entity? info, Entity? equip, Entity? remove, Label? cost)
    {
        bool upgradable = IsUpgradableFor(context, next);
        bool shows = context is { Id: not 0 };
        bool hasSlot = ArtifactController.Instance.HasSlot();
        upgrade?.SetActive(upgradable);
        info?.SetActive(shows && !upgradable);
        if (cost is not null)
            cost.Text = next is null ? "" : next.UpgradeCost.ToString(CultureInfo.InvariantCulture);
        equip?.SetActive(hasSlot && context is { Enabled: true, Equipped: false } && shows);
        remove?.SetActive(hasSlot && context is { Enabled: true, Equipped: true });
    }
}
