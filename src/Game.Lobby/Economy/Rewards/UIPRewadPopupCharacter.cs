/*
 * Looks up the rewarded character by the id in RewardParameter2 and shows its picture and a
 * translated caption. An unknown id doesn't stop it: the sprite is loaded from a null path and the
 * name is empty.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>A new character: its picture and the caption with its name.</summary>
public sealed class UIPRewadPopupCharacter : UIPRewardPopup
{
    public Image? CharacterReward;
    public Label? Description;

    public void Set(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        CharacterGeneral? character = CharacterDataManager.Instance.GetInfo((int)reward.RewardParameter2);
        if (CharacterReward.IsAlive())
            CharacterReward.Sprite = GameSprite.Load(character?.CharacterResourcePath);
        // Two translations, inner first: the character's name is itself translated, then placed in
        // the caption as its argument.
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation("${rewards.popup.description.character}",
                TextTranslation.TryTranslation(character?.CharacterName ?? ""));
    }
}
