using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using ContentType = GameData.ContentsUnlock.Types.ContentType;

namespace Ondravel.Game.Lobby.Shop;

/// <summary>
/// What a product's contents slot shows for one reward: the content icon (the child of the slot's icon root of that
/// name), a picture for it when the icon stands for many things (a character, an unlock), and the text beside it.
/// The shop's cells and the detail popup's reward list show contents the same way.
/// </summary>
public readonly record struct ShopContent(string Icon, string Text, ISpriteSource? Picture)
{
    public const string ArtifactBoxIcon = "ArtifactShard";
    public const string CharacterIcon = "Character";
    public const string UnlockIcon = "Unlock";

    /// <summary>How <paramref name="reward"/> is shown, or null for a kind no product carries (nothing to show).</summary>
    public static ShopContent? Of(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        switch (reward.RewardType)
        {
            case RewardType.Enumeration.Currency:
                return new ShopContent(RewardCurrency.RewardCurrencyToEnum(reward.RewardParameter1).ToString(),
                    "x " + reward.RewardParameter2.ToString("N0", CultureInfo.InvariantCulture), null);
            case RewardType.Enumeration.Artifactbox:
                int total = ArtifactDataManager.Instance.GetArtifactBoxInfo(reward.RewardParameter1)?.TotalCount ?? 0;
                return new ShopContent(ArtifactBoxIcon, "x " + total.ToString(CultureInfo.InvariantCulture), null);
            case RewardType.Enumeration.Artifact:
                int rarity = int.TryParse(reward.RewardParameter1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                    ? ArtifactDataManager.Instance.GetArtifactGeneral(id)?.Rarity ?? 0
                    : 0;
                return new ShopContent(ArtifactBoxIcon + ArtifactUtil.GetRarityText(rarity) + "_fix",
                    "x " + ((long)reward.RewardParameter2).ToString(CultureInfo.InvariantCulture), null);
            case RewardType.Enumeration.Character:
                CharacterGeneral? character = CharacterDataManager.Instance.GetInfo((int)reward.RewardParameter2);
                return new ShopContent(CharacterIcon, character is null ? "" : TextTranslation.TryTranslation(character.CharacterName),
                    character is null ? null : GameSprite.Load(character.CharacterResourcePath));
            case RewardType.Enumeration.Unlock:
                ContentUnlockManager unlocks = ContentUnlockManager.Instance;
                return new ShopContent(UnlockIcon, unlocks.GetUnlockedContentName(reward.RewardParameter1),
                    UnlockPicture(unlocks.GetRow(reward.RewardParameter1)));
            default:
                return null;
        }
    }

    /// <summary>The picture of unlocked content, as the reward popup shows it; none for content without one.</summary>
    public static ISpriteSource? UnlockPicture(ContentsUnlock? row)
    {
        UIResource pictures = UIResource.Instance;
        return row?.Type switch
        {
            ContentType.DailyQuestSlot => pictures.DailyQuestSlot,
            ContentType.ArtifactSlot => pictures.ArtifactSlot,
            ContentType.Adremove => pictures.AdFree,
            _ => null,
        };
    }
}
