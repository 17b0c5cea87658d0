/*
 * Announces one piece of unlocked content by name and picture. Set clears what an earlier row
 * left, then chooses by the row's type: a world goes to the world image, the other handled types
 * go to the icon image through ShowIcon. Two helpers turn the row's parameter into a sprite and
 * return null when an id leads to no data; the holder is then shown without a sprite.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Unlocks;
using ContentType = GameData.ContentsUnlock.Types.ContentType;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// Unlocked content: what it is, with its picture: the world's thumbnail, the specialisation's portrait, or the
/// slot's, ad-free or currency picture. Only a kind without any picture shows the text alone.
/// </summary>
public sealed class UIPRewardPopupUnlock : UIPRewardPopup
{
    public Label? Description;
    /// <summary>
    /// On whenever one of the two holders below is on; a type without a case leaves all three off.
    /// </summary>
    public Entity? ObjReward;
    public Entity? ObjRewardIcon;
    public Entity? ObjRewardWorld;
    public Image? RewardIcon;
    public Image? RewardWorld;

    public void Set(ContentsUnlock row)
    {
        ArgumentNullException.ThrowIfNull(row);
        // The name is looked up by the row's Key, whereas the pictures below depend on its Type
        // and ContentParam.
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation("${rewards.popup.unlock.detail}",
                ContentUnlockManager.Instance.GetUnlockedContentName(row.Key));
        // The popup may still show an earlier row; without this reset a world thumbnail could stay
        // visible beside the next row's icon.
        Show(ObjReward, false);
        Show(ObjRewardIcon, false);
        Show(ObjRewardWorld, false);
        if (RewardIcon.IsAlive())
            RewardIcon.Sprite = null;
        if (RewardWorld.IsAlive())
            RewardWorld.Sprite = null;
        UIResource pictures = UIResource.Instance;
        switch (row.Type)
        {
            case ContentType.World:
                Show(ObjReward, true);
                Show(ObjRewardWorld, true);
                if (RewardWorld.IsAlive())
                    RewardWorld.Sprite = WorldThumbnail(row.ContentParam);
                break;
            case ContentType.DailyQuestSlot:
                ShowIcon(pictures.DailyQuestSlot);
                break;
            case ContentType.ArtifactSlot:
                ShowIcon(pictures.ArtifactSlot);
                break;
            case ContentType.Adremove:
                ShowIcon(pictures.AdFree);
                break;
            // Here ContentParam must be a number in text form, while the world case hands it on
            // unparsed as the world's id.
            case ContentType.MagicSpecialization:
                ShowIcon(SpecializationPortrait(row.ContentParam));
                break;
            case ContentType.PlaybonusCoin:
            case ContentType.Earncurrencycoin:
                ShowIcon(pictures.CoinIcon);
                break;
            case ContentType.Earncurrencygem:
                ShowIcon(pictures.CashIcon);
                break;
            case ContentType.PlaybonusExp:
                ShowIcon(pictures.ExpPotionIcon);
                break;
        }
    }

    /// <summary>The portrait of the specialisation the row names, as its information popup shows it; none for an unknown id.</summary>
    private static ISpriteSource? SpecializationPortrait(string specializationId)
    {
        if (!int.TryParse(specializationId, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
            return null;
        MagicSpecializationGeneral? specialization = AbilityManager.Instance.GetSpecializationInfo(id);
        // An empty resource path is treated like an unknown id, so no load is tried with it.
        return specialization is null || string.IsNullOrEmpty(specialization.ResourcePath) ? null : GameSprite.Load(specialization.ResourcePath);
    }

    /// <summary>
    /// The holders are switched on even when the picture is null.
    /// </summary>
    private void ShowIcon(ISpriteSource? picture)
    {
        Show(ObjReward, true);
        Show(ObjRewardIcon, true);
        if (RewardIcon.IsAlive())
            RewardIcon.Sprite = picture;
    }

    /// <summary>The "_Small" thumbnail of the world's endless stage.</summary>
    private static ISpriteSource? WorldThumbnail(string worldId)
    {
        StageManager stages = StageManager.Instance;
        WorldData? world = stages.GetWorldById(worldId);
        // The world id leads to a world and its InfiniteStageId to a stage; a miss at either step
        // gives null. A stage thumbnail "forest" would load "forest_Small".
        StageData? endless = world is null ? null : stages.GetStageById(world.InfiniteStageId);
        return endless is null ? null : GameSprite.Load(endless.Thumbnail + "_Small");
    }

    /// <summary>
    /// Does nothing for a part that is missing or no longer alive, so callers need no check of
    /// their own.
    /// </summary>
    private static void Show(Entity? part, bool value)
    {
        if (part.IsAlive())
            part.SetActive(value);
    }
}
