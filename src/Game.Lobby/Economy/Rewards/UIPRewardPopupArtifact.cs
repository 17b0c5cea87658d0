/*
 * Shows one reward of artifact shards. Build creates the panel and stores its widgets in the
 * public fields; Set then writes a reward into them, reading the artifact id from the first
 * parameter and the shard count from the second. Each widget is tested before use, so a popup with
 * some parts missing still fills the others. Set does not touch visibility, which is switched
 * through SetActive of the base class.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>Artifact shards: the artifact's slot, the shard picture of its rarity, "x count" and the caption.</summary>
public sealed class UIPRewardPopupArtifact : UIPRewardPopup
{
    public UIPSlotArtifactToggle? ArtifactSlot;
    public Image? ShardIcon;
    public Label? ArtifactCount;
    public Label? Description;

    /// <summary>A reward whose first parameter is not an artifact id leaves the popup as it was.</summary>
    public void Set(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (!int.TryParse(reward.RewardParameter1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            return;
        // The cast drops a fraction where the count label rounds it: 12.7 would give 12 to the
        // slot and the caption, but "x 13" on the label.
        int count = (int)reward.RewardParameter2;
        if (ArtifactSlot.IsAlive())
        {
            ArtifactSlot.Set(new UIArtifactContext(id, 1, count, enabled: true, equipped: false, locked: false));
        }
        if (ArtifactCount.IsAlive())
            ArtifactCount.Text = string.Format(CultureInfo.InvariantCulture, "x {0:0}", reward.RewardParameter2);
        if (ShardIcon.IsAlive())
        {
            // An id missing from the artifact table counts as rarity 0.
            int rarity = ArtifactDataManager.Instance.GetArtifactGeneral(id)?.Rarity ?? 0;
            ShardIcon.Sprite = UIResource.Instance.GetArtifactShards(rarity);
        }
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation("${rewards.popup.description.artifact}", count);
    }

    public static UIPRewardPopupArtifact Build(RectTransform root, Action onConfirm)
    {
        RectTransform panel = UIRewardHandlerNewTemplate.Popup(root, "PopupArtifact", "${rewards.popup.title}", onConfirm, out Entity holder);
        UIPRewardPopupArtifact popup = holder.AddComponent<UIPRewardPopupArtifact>();
        popup.ArtifactSlot = RewardArtifactSlot.Build(RewardLook.At(panel, "ArtifactSlot", 0f, 110f, 560f, 200f));
        RectTransform row = RewardLook.At(panel, "Shards", 0f, -60f, 300f, 70f);
        popup.ShardIcon = RewardLook.Picture(LobbyLook.TopLeft(row, "ShardIcon", 0f, 3f, new System.Numerics.Vector2(64f, 64f)));
        // The icon ends at 64, so the text starts 12 units after it, and 76 + 224 fills the row's
        // width of 300.
        RectTransform count = LobbyLook.TopLeft(row, "ArtifactCount", 76f, 0f, new System.Numerics.Vector2(224f, 70f));
        popup.ArtifactCount = RewardLook.Text(count, 48f, UILook.TextColor, TextAnchor.MiddleLeft);
        popup.Description = UIRewardHandlerNewTemplate.Caption(panel, -150f, 90f);
        return popup;
    }
}
