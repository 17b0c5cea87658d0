using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>Newly unlocked artifacts, all in one popup, the rarest first.</summary>
public sealed class UIPRewardPopupUnlockArtifact : UIPRewardPopup
{
    public Entity? ParentSlot;

    /// <summary>The artifacts last shown, in the order they were laid out.</summary>
    public List<int> ShownIds { get; } = new();

    public void Set(List<ContentsUnlock> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ShownIds.Clear();
        ShownIds.AddRange(SortedIds(rows));
    }

    /// <summary>The rows' artifact ids (rows without a number skipped), highest rarity first, then lowest id.</summary>
    public static List<int> SortedIds(IEnumerable<ContentsUnlock> rows)
    {
        var ids = new List<int>();
        foreach (ContentsUnlock row in rows)
        {
            if (int.TryParse(row.ContentParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                ids.Add(id);
        }
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        ids.Sort((a, b) =>
        {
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
        return popup;
    }
}
