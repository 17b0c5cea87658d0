/*
 * Shows a batch of unlocked artifacts as a grid of slots. Build makes the panel, the slot factory
 * and the first slots; Set sorts the ids, fills the slots already under the parent, asks the
 * factory for more when they run out, and hides those left over. Slots from Build's factory become
 * children of that same parent, which is how a later Set finds and reuses them.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>Newly unlocked artifacts, all in one popup, the rarest first.</summary>
public sealed class UIPRewardPopupUnlockArtifact : UIPRewardPopup
{
    public Entity? ParentSlot;
    public UIPSlotArtifactSimple? Source;

    /// <summary>The artifacts last shown, in the order they were laid out.</summary>
    public List<int> ShownIds { get; } = new();

    public void Set(List<ContentsUnlock> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ShownIds.Clear();
        ShownIds.AddRange(SortedIds(rows));
        var slots = new List<UIPSlotArtifactSimple>();
        // Inactive slots have to be included, or those hidden by an earlier call would be missed
        // and new ones made in their place.
        if (ParentSlot.IsAlive())
            ParentSlot.GetComponentsInChildren(slots, includeInactive: true);
        int used = 0;
        foreach (int id in ShownIds)
        {
            // With four slots and six ids, the first four are reused and the last two come from
            // Copy.
            UIPSlotArtifactSimple? slot = used < slots.Count ? slots[used] : Copy();
            if (slot is null)
                break;
            used++;
            slot.Set(new UIArtifactContext(id, 1, 0, enabled: true, equipped: false, locked: false));
            slot.Entity.SetActive(true);
        }
        // Two ids and four slots hide the slots at index 2 and 3; with more ids than slots the
        // loop does not run.
        for (int i = ShownIds.Count; i < slots.Count; i++)
            slots[i].Entity.SetActive(false);
    }

    /// <summary>Makes another slot like <see cref="Source"/>, beside it; copies stay for later popups.</summary>
    public Func<UIPSlotArtifactSimple>? MakeSlot;

    /// <summary>
    /// Source only decides whether a copy may be made; the new slot itself comes from the delegate.
    /// </summary>
    private UIPSlotArtifactSimple? Copy() => Source.IsAlive() ? MakeSlot?.Invoke() : null;

    /// <summary>The rows' artifact ids (rows without a number skipped), highest rarity first, then lowest id.</summary>
    public static List<int> SortedIds(IEnumerable<ContentsUnlock> rows)
    {
        // Duplicates are kept: an id named by two rows is listed twice.
        var ids = new List<int>();
        foreach (ContentsUnlock row in rows)
        {
            if (int.TryParse(row.ContentParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                ids.Add(id);
        }
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        ids.Sort((a, b) =>
        {
            // Comparing b with a puts the higher rarity first, and an id without table data counts
            // as 0. Ids 7, 9 and 2 with rarities 3, 5 and 3 come out as 9, 2, 7.
            int byRarity = (tables.GetArtifactGeneral(b)?.Rarity ?? 0).CompareTo(tables.GetArtifactGeneral(a)?.Rarity ?? 0);
            return byRarity != 0 ? byRarity : a.CompareTo(b);
        });
        return ids;
    }

    public static UIPRewardPopupUnlockArtifact Build(RectTransform root, Action onConfirm)
    {
        RectTransform panel = UIRewardHandlerNewTemplate.Popup(root, "PopupUnlockArtifact", "${rewards.popup.title.unlockartifact}", onConfirm, out Entity holder);
        UIPRewardPopupUnlockArtifact popup = holder.AddComponent<UIPRewardPopupUnlockArtifact>();
        RectTransform slots = RewardLook.At(panel, "ParentSlot", 0f, 10f, UIRewardHandlerNewTemplate.PanelWidth - 60f, 440f);
        popup.ParentSlot = slots.Entity;
        GridLayoutGroup grid = slots.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new System.Numerics.Vector2(150f, 150f);
        grid.Spacing = new System.Numerics.Vector2(16f, 16f);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        popup.MakeSlot = () =>
        {
            RectTransform cell = slots.CreateChild("Slot");
            cell.SizeDelta = new System.Numerics.Vector2(150f, 150f);
            return UIPSlotArtifactSimple.Create(cell, withShards: false);
        };
        popup.Source = popup.MakeSlot();
        // Counting starts at 1 because Source is already the first slot, which makes four in all.
        for (int i = 1; i < 4; i++)
            popup.MakeSlot();
        return popup;
    }
}
