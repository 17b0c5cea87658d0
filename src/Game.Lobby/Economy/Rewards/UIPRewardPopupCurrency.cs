/*
 * Shows one currency reward: Set uses the first parameter as the key for both the icon and the
 * caption's translation, and the second as the amount.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>A currency reward: its icon, "x amount", the caption, and for gold and gems the coin party.</summary>
public sealed class UIPRewardPopupCurrency : UIPRewardPopup
{
    public Image? CurrencyIcon;
    public Label? CurrencyReward;
    public Label? Description;
    public UIPRewardCoinParty? CoinPartyScript;

    public void Set(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        string key = reward.RewardParameter1;
        if (CurrencyIcon.IsAlive())
        {
            CurrencyIcon.Sprite = UIResource.Instance.GetCurrencyIcon(key);
            // With no sprite for the key the image is switched off; a later reward with a known
            // key turns it on again.
            CurrencyIcon.Enabled = CurrencyIcon.Sprite is not null;
        }
        if (CurrencyReward.IsAlive())
            CurrencyReward.Text = "x " + reward.RewardParameter2.ToString("0", CultureInfo.InvariantCulture);
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation("${rewards.popup.description.currency." + key + "}", reward.RewardParameter2);
        // The party has to be active and enabled at this moment; otherwise this reward gets no
        // coins, as nothing here starts them later.
        if (CoinPartyScript.IsAlive() && CoinPartyScript.IsActiveAndEnabled)
            CoinPartyScript.StartTask(CoinPartyScript.CoinParty(key, (int)reward.RewardParameter2));
    }
}
