using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// Up to two rewards of a product, each a line with its icon (a child of the line's icon root, named after the
/// kind: "Gold", "Gem", ..., "ArtifactShard" + rarity letter + "_fix") and its quantity.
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

    private static void SetReward(Reward reward, Transform? iconRoot, Label? value)
    {
        if (iconRoot is not null)
        {
            for (int i = 0; i < iconRoot.ChildCount; i++)
                iconRoot.GetChild(i).Entity.SetActive(false);
        }
        switch (reward.RewardType)
        {
            case RewardType.Enumeration.Currency:
                if (Show(iconRoot, RewardCurrency.RewardCurrencyToEnum(reward.RewardParameter1).ToString()) && value.IsAlive())
                    value.Text = FormatAmount(reward.RewardParameter2);
                break;
            case RewardType.Enumeration.Artifact:
                if (!int.TryParse(reward.RewardParameter1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                    break;
                int rarity = ArtifactDataManager.Instance.GetArtifactGeneral(id)?.Rarity ?? 0;
                Show(iconRoot, "ArtifactShard" + ArtifactUtil.GetRarityText(rarity) + "_fix");
                if (value.IsAlive())
                    value.Text = "x " + ((int)reward.RewardParameter2).ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    private static bool Show(Transform? iconRoot, string name)
    {
        if (iconRoot is null)
            return false;
        for (int i = 0; i < iconRoot.ChildCount; i++)
        {
            Entity child = iconRoot.GetChild(i).Entity;
            if (child.Name == name)
            {
                child.SetActive(true);
                return true;
            }
        }
        return false;
    }
}
