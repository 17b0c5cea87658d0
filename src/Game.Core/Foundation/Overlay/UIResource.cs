using Ondravel.Engine;
using Ondravel.Engine.UI;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// The pictures many screens share, made from the template Templates/UIResource and kept for the whole process: the
/// currency icons, the pictures of slot and ad-free unlocks, artifact shards (found by name), the artifact boxes and
/// the cut-scene portraits (a portrait per speaker number, a face per emotion starting at 1).
/// </summary>
public sealed class UIResource : SingletonComponent<UIResource>
{
    public ISpriteSource? CoinIcon;
    public ISpriteSource? CashIcon;
    public ISpriteSource? MasteryIcon;
    public ISpriteSource? QuestTicketIcon;
    public ISpriteSource? RerollTicketIcon;
    public ISpriteSource? ExpPotionIcon;
    public ISpriteSource? ArtifactSlot;
    public ISpriteSource? DailyQuestSlot;
    public ISpriteSource? AdFree;
    public ISpriteSource?[] ArtifactShards = [];
    public ISpriteSource?[] StandingPortrait = [];
    public ISpriteSource?[] StandingFace = [];
    public ISpriteSource?[] ArtifactBox = [];

    /// <summary>The open artifact boxes, in the order of <see cref="ArtifactBox"/>.</summary>
    public ISpriteSource?[] ArtifactBoxOpen = [];

    /// <summary>The icon of a wallet currency by its key ("COIN", "CASH", ...; exact case); none for any other key.</summary>
    public ISpriteSource? GetCurrencyIcon(string currencyType) => currencyType switch
    {
        "COIN" => CoinIcon,
        "CASH" => CashIcon,
        "MASTERY_POINT" => MasteryIcon,
        "QUEST_TICKET" => QuestTicketIcon,
        "REROLL_TICKET" => RerollTicketIcon,
        "EXP_POTION" => ExpPotionIcon,
        _ => null,
    };

    /// <summary>The icon of a wallet currency by its number; none for the unknown currency and grinding stones.</summary>
    public ISpriteSource? GetCurrencyIcon(CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.Coin => CoinIcon,
        CurrencyType.Cash => CashIcon,
        CurrencyType.MasteryPoint => MasteryIcon,
        CurrencyType.QuestTicket => QuestTicketIcon,
        CurrencyType.RerollTicket => RerollTicketIcon,
        CurrencyType.ExpPotion => ExpPotionIcon,
        _ => null,
    };

    /// <summary>The shard picture named "ui_icon_artifact_rarity_{rarity:00}_notext", or none.</summary>
    public ISpriteSource? GetArtifactShards(int rarity)
    {
        string name = ShardName(rarity);
        foreach (ISpriteSource? sprite in ArtifactShards)
        {
            if (sprite is not null && string.Equals(PictureName(sprite), name, StringComparison.Ordinal))
                return sprite;
        }
        return null;
    }

    /// <summary>The name a shard picture of <paramref name="rarity"/> carries (at least two digits).</summary>
    public static string ShardName(int rarity) =>
        "ui_icon_artifact_rarity_" + rarity.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_notext";

    protected override void OnAwake() => SceneManager.KeepAcrossLoads(Entity);

    /// <summary>A picture's own name: the last part of its resource path.</summary>
    private static string PictureName(ISpriteSource sprite)
    {
        string name = sprite.ResourcePath ?? sprite.Name;
        int slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }
}
