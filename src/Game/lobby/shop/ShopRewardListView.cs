/*
 * Fills a fixed set of rows from a sequence of rewards. Refresh hides the rows, then shows one per
 * reward, taking the sprite from Icon and the text from Describe, which both switch on the reward
 * type. ShownCount is the row cursor during the pass and the result after it.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>The detail popup's short list of rewards: one row per reward with its icon and quantity.</summary>
public sealed class ShopRewardListView : Component
{
    /// <summary>The rows, each an icon and a text; rewards beyond the last row are not listed.</summary>
    public (Entity Root, Image Icon, Label Text)[] Rows { get; set; } = [];

    public int ShownCount { get; private set; }

    public void Refresh(IEnumerable<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        ShownCount = 0;
        // Rows are reused: after five rewards, a refresh with two would otherwise leave three old
        // rows visible.
        foreach ((Entity root, _, _) in Rows)
            root.SetActive(false);
        foreach (Reward reward in rewards)
        {
            // Checked before indexing: 3 rows and 5 rewards end with ShownCount at 3.
            if (ShownCount >= Rows.Length)
                break;
            (Entity root, Image icon, Label text) = Rows[ShownCount++];
            root.SetActive(true);
            icon.Sprite = Icon(reward);
            text.Text = Describe(reward);
        }
    }

    /// <summary>
    /// Null for other types is assigned too, so a reused row drops its previous sprite.
    /// </summary>
    private static ISpriteSource? Icon(Reward reward) => reward.RewardType switch
    {
        RewardType.Enumeration.Currency => UIResource.Instance.GetCurrencyIcon(reward.RewardParameter1) ?? UIResource.Instance.CoinIcon,
        RewardType.Enumeration.Artifactbox => UIResource.Instance.ArtifactBox.FirstOrDefault(),
        RewardType.Enumeration.Artifact => ArtifactIcon(reward),
        RewardType.Enumeration.Unlock => UIResource.Instance.AdFree,
        _ => null,
    };

    /// <summary>
    /// The id arrives as text; an unparsable or unknown one gives null.
    /// </summary>
    private static ISpriteSource? ArtifactIcon(Reward reward) =>
        int.TryParse(reward.RewardParameter1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
        && ArtifactDataManager.Instance.GetArtifactGeneral(id) is { } artifact
            ? GameSprite.Load(artifact.IconPath)
            : null;

    /// <summary>
    /// 1500 reads "x 1,500" for currency but "x 1500" for artifacts and boxes.
    /// </summary>
    private static string Describe(Reward reward) => reward.RewardType switch
    {
        RewardType.Enumeration.Currency => "x " + reward.RewardParameter2.ToString("N0", CultureInfo.InvariantCulture),
        RewardType.Enumeration.Artifact => "x " + ((long)reward.RewardParameter2).ToString(CultureInfo.InvariantCulture),
        RewardType.Enumeration.Artifactbox => "x " + ((long)reward.RewardParameter2).ToString(CultureInfo.InvariantCulture),
        _ => TextTranslation.TryTranslation("${shop.item.contents.other}"),
    };
}
