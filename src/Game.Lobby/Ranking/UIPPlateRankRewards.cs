/*
 * Fills one plate of a reward list from a rank range and its rewards. Set writes the range label,
 * sums the currency rewards into Coins and Gems, then shows or hides each amount by those totals.
 * The scene references are optional, and a missing one skips only its own step.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Text;

namespace Ondravel.Game.Lobby.Ranking;

/// <summary>One plate of the rank reward list: a range of ranks and the coins and gems each of them earns.</summary>
public sealed class UIPPlateRankRewards : Component
{
    public Label? RankRange { get; set; }
    public Entity? RewardCoinRoot { get; set; }
    public Entity? RewardCashRoot { get; set; }
    public Label? RewardCoinNumber { get; set; }
    public Label? RewardCashNumber { get; set; }

    public int Coins { get; private set; }
    public int Gems { get; private set; }

    public void Set(int minRank, int maxRank, IEnumerable<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (RankRange is not null)
        {
            // The ranks are printed as given, with no offset: 1 and 1 take the single text, 2 and
            // 3 the multiple one.
            RankRange.Text = minRank == maxRank
                ? TextTranslation.TryTranslation("${rankrewardlist.rankrange.single}", minRank)
                : TextTranslation.TryTranslation("${rankrewardlist.rankrange.multiple}", minRank, maxRank);
        }
        // A pooled plate is filled again for other ranges, so the totals must start from zero on
        // each call.
        Coins = 0;
        Gems = 0;
        foreach (Reward reward in rewards)
        {
            if (reward.RewardType != RewardType.Enumeration.Currency)
                continue;
            // Only gems and coins are shown; an unknown currency counts as coins.
            RewardCurrency.Type kind = RewardCurrency.RewardCurrencyToEnum(reward.RewardParameter1);
            // Amounts of one kind add up: gold 100, gold 50 and gem 5 give Coins 150 and Gems 5.
            if (kind == RewardCurrency.Type.Gold)
                Coins += (int)reward.RewardParameter2;
            else if (kind == RewardCurrency.Type.Gem)
                Gems += (int)reward.RewardParameter2;
        }
        RewardCoinRoot?.SetActive(Coins > 0);
        RewardCashRoot?.SetActive(Gems > 0);
        if (RewardCoinNumber is not null)
            RewardCoinNumber.Text = Coins.ToString(CultureInfo.InvariantCulture);
        if (RewardCashNumber is not null)
            RewardCashNumber.Text = Gems.ToString(CultureInfo.InvariantCulture);
    }
}
