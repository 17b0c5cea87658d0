using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// Up to two rewards of a product, each a line with its icon (a child of the line's icon root, named after the
/// kind: "Gold", "Gem", ..., "ArtifactShard" + rarity letter + "_fix", "Character", "Unlock") and its quantity or name.
/// </summary>
public sealed class UIPPopupRewardDetail : Component
{
    public Entity?[] Obj_RewardRoot = [];
    public Transform?[] Obj_RewardQtyIcon_Root = [];
    public Label?[] Obj_RewardValue = [];

    public const int Lines = 2;

    public void Refresh(IEnumerable<Reward>? rewardCollection)
    {
        var taken = new List<Reward>(Lines);
        if (rewardCollection is not null)
        {
            foreach (Reward reward in rewardCollection)
            {
                if (taken.Count == Lines)
                    break;
                taken.Add(reward);
            }
        }
        for (int i = 0; i < Lines; i++)
        {
            if (i < Obj_RewardRoot.Length && Obj_RewardRoot[i].IsAlive())
                Obj_RewardRoot[i]!.SetActive(i < taken.Count);
            if (i < taken.Count)
                SetReward(taken[i], i < Obj_RewardQtyIcon_Root.Length ? Obj_RewardQtyIcon_Root[i] : null, i < Obj_RewardValue.Length ? Obj_RewardValue[i] : null);
        }
    }

    public void SetActive(bool value) => Entity.SetActive(value);

    /// <summary>The amount as it is written: digits grouped by commas whatever the device's language.</summary>
    public static string FormatAmount(double amount) => "x " + amount.ToString("N0", CultureInfo.InvariantCulture);

    // The same look as a product cell's contents slot; a kind without one leaves the line's icons hidden.
    private static void SetReward(Reward reward, Transform? iconRoot, Label? value)
    {
        if (iconRoot is not null)
        {
            for (int i = 0; i < iconRoot.ChildCount; i++)
                iconRoot.GetChild(i).Entity.SetActive(false);
        }
        if (ShopContent.Of(reward) is not { } content)
            return;
        var line = new RewardEntity { QtyIcon = iconRoot?.Entity, Value = value.IsAlive() ? value : null };
        UIShopItem.ShowSlot(line, content);
    }
}
