using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Lobby.Progression.Artifacts;

/// <summary>
/// One entry of an artifact-box reward list: an artifact with the shards just gained, or a currency's icon. The
/// reward display adds its listener to <see cref="onClick"/>.
/// </summary>
public sealed class UIPSlotArtifactBoxItem : Component
{
    public UIPSlotArtifactSimple? ArtifactSlot { get; set; }
    public Button? Button { get; set; }

    public Reward? Reward { get; private set; }

    public bool interactable
    {
        get => Button?.Interactable ?? false;
        set
        {
            if (Button is not null)
                Button.Interactable = value;
        }
    }

    public UIEvent onClick => (Button ?? throw new InvalidOperationException("the box item has no button")).OnClick;

    public void SetReward(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        Reward = reward;
        // The shard bar belongs to artifacts: a currency's tile has nothing to fill it with.
        ArtifactSlot?.ShardCountSlider?.Entity.SetActive(reward.RewardType is RewardType.Enumeration.Artifact or RewardType.Enumeration.ArtifactOverflow);
        switch (reward.RewardType)
        {
            case RewardType.Enumeration.Artifact:
            case RewardType.Enumeration.ArtifactOverflow:
                if (!int.TryParse(reward.RewardParameter1, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
                    return;
                int count = (int)Math.Truncate(reward.RewardParameter2);
                int grade = ArtifactController.Instance.GetUserArtifactGrade(id);
                ArtifactSlot?.Set(new UIArtifactContext(id, grade, count, enabled: true, equipped: false, locked: false));
                ArtifactSlot?.SetAddedShardCount(count);
                break;
            case RewardType.Enumeration.Currency:
                if (ParseCurrency(reward.RewardParameter1) is not { } currency)
                    return;
                ArtifactSlot?.Set(UIArtifactContext.Empty);
                if (ArtifactSlot?.Icon is { } icon)
                {
                    icon.Sprite = UIResource.Instance.GetCurrencyIcon(currency);
                    icon.Enabled = true;
                }
                break;
        }
    }

    /// <summary>A currency by its schema name ("EXP_POTION") or member name ("ExpPotion"), in any case; none otherwise.</summary>
    public static CurrencyType? ParseCurrency(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        string bare = text.Replace("_", "", StringComparison.Ordinal);
        foreach (CurrencyType type in Enum.GetValues<CurrencyType>())
        {
            if (string.Equals(type.ToString(), bare, StringComparison.OrdinalIgnoreCase))
                return type;
        }
        return null;
    }
}
