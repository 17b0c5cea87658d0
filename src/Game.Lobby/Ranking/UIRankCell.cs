/*
 * Draws one board row and works out how far the ranker has moved. Set stores the data, shows the
 * empty look for a score of zero or less, and otherwise fills the labels, colors, arrows and
 * medals. The change of rank comes from LocalFluctuation, which compares the current rank with one
 * kept in the device's Preferences under keys made of season, world and uid. Set also writes that
 * change back into the RankerInfo it was given, so the caller's object is modified.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Ranking;

/// <summary>
/// One row of a season board: rank (with medal and crown for the first three), the ranker's board name, level and
/// score, and the change of rank since this device last saw the ranker, remembered for a day.
/// </summary>
public sealed class UIRankCell : Component
{
    /// <summary>
    /// The arguments are season id, world id and uid, so season 3, world w1 and uid abc give
    /// "_rk_3_w1_abc". These keys outlive the session: with another format, ranks already
    /// remembered are no longer found.
    /// </summary>
    public const string RankKeyFormat = "_rk_{0}_{1}_{2}";
    public const string RankTimeKeyFormat = "_rkt_{0}_{1}_{2}";
    /// <summary>
    /// One day: 24 * 60 * 60 seconds.
    /// </summary>
    public const long MemorySeconds = 86400;

    public Entity? NoRecord { get; set; }
    public Entity? ContentRoot { get; set; }
    public Button? SlotButton { get; set; }
    public Image? CharThumbnail { get; set; }
    public Label? RankText { get; set; }
    public Label? UserName { get; set; }
    public Label? ClanName { get; set; }
    public Label? Fluctuation { get; set; }
    public Label? Level { get; set; }
    public Label? Score { get; set; }
    public Entity? FluctuationUp { get; set; }
    public Entity? FluctuationDown { get; set; }
    public Entity? FluctuationEqual { get; set; }
    public Entity? BadgeGold { get; set; }
    public Entity? BadgeSilver { get; set; }
    public Entity? BadgeBronze { get; set; }
    public Entity? Crown { get; set; }
    public Color FluctuationUpColor { get; set; } = Color.FromBytes(110, 210, 120);
    public Color FluctuationDownColor { get; set; } = Color.FromBytes(230, 100, 100);
    public Color FluctuationEqualColor { get; set; } = Color.FromBytes(168, 170, 186);
    public Color RankTextColorGold { get; set; } = Color.FromBytes(250, 204, 80);
    public Color RankTextColorSilver { get; set; } = Color.FromBytes(210, 214, 226);
    public Color RankTextColorBronze { get; set; } = Color.FromBytes(214, 146, 92);
    public Color RankTextColorNormal { get; set; } = Color.FromBytes(244, 240, 230);

    /// <summary>
    /// Set assigns this before it looks at the score, so a row without a record still holds its
    /// ranker.
    /// </summary>
    public RankerInfo? Data { get; set; }

    public void Set(RankerInfo rankData, int seasonId, string worldId)
    {
        ArgumentNullException.ThrowIfNull(rankData);
        Data = rankData;
        // Rows are reused, and the board page hides the surplus ones, so a row has to switch
        // itself back on when it is filled.
        Entity.SetActive(true);
        if (rankData.Score <= 0)
        {
            ShowEmpty();
            return;
        }
        // This undoes ShowEmpty, which may have been the last look of the same row.
        NoRecord?.SetActive(false);
        ContentRoot?.SetActive(true);
        if (SlotButton is not null)
            SlotButton.Interactable = true;
        if (CharThumbnail is not null)
            CharThumbnail.Sprite = GameSprite.Load(CharacterDataManager.Instance.GetInfo(rankData.CharacterId)?.CharacterResourcePath);
        if (RankText is not null)
        {
            // Rank counts from zero: 0 is printed as 1 and gets the gold color, 2 is printed as 3
            // and gets bronze.
            RankText.Text = (rankData.Rank + 1).ToString(CultureInfo.InvariantCulture);
            RankText.Color = rankData.Rank switch
            {
                0 => RankTextColorGold,
                1 => RankTextColorSilver,
                2 => RankTextColorBronze,
                _ => RankTextColorNormal,
            };
        }
        if (UserName is not null)
            UserName.Text = "#" + rankData.Uid;
        if (ClanName is not null)
            ClanName.Text = "No Clan";
        // This may write to Preferences: the first sight of a ranker stores the rank and gives 0.
        int d = LocalFluctuation(rankData.Uid, rankData.Rank, rankData.Timestamp, seasonId, worldId);
        rankData.Fluctuation = d;
        if (Fluctuation is not null)
        {
            // The label carries only the distance; direction is told by color and arrow. A change
            // of -3 prints "3" in the down color.
            Fluctuation.Text = d == 0 ? "-" : Math.Abs(d).ToString(CultureInfo.InvariantCulture);
            Fluctuation.Color = d > 0 ? FluctuationUpColor : d < 0 ? FluctuationDownColor : FluctuationEqualColor;
        }
        FluctuationUp?.SetActive(d > 0);
        FluctuationDown?.SetActive(d < 0);
        FluctuationEqual?.SetActive(d == 0);
        if (Level is not null)
            Level.Text = TextTranslation.TryTranslation("${character.level}", rankData.CharacterLevel);
        if (Score is not null)
            Score.Text = rankData.Score.ToString(CultureInfo.InvariantCulture);
        BadgeGold?.SetActive(rankData.Rank == 0);
        BadgeSilver?.SetActive(rankData.Rank == 1);
        BadgeBronze?.SetActive(rankData.Rank == 2);
        Crown?.SetActive(rankData.Rank == 0);
    }

    /// <summary>The empty look: no record, and a row button that does nothing.</summary>
    public void ShowEmpty()
    {
        // The page also calls this directly, without Set, so the row is switched on here as well.
        Entity.SetActive(true);
        NoRecord?.SetActive(true);
        ContentRoot?.SetActive(false);
        if (SlotButton is not null)
            SlotButton.Interactable = false;
    }

    /// <summary>
    /// How many places the ranker moved up since this device remembered it (negative: down), when that memory is at
    /// most a day older than the remembered entry's time; otherwise the rank is remembered now and the change is 0.
    /// </summary>
    public static int LocalFluctuation(string uid, int rank, int timestamp, int seasonId, string worldId)
    {
        string rankKey = string.Format(CultureInfo.InvariantCulture, RankKeyFormat, seasonId, worldId, uid);
        string timeKey = string.Format(CultureInfo.InvariantCulture, RankTimeKeyFormat, seasonId, worldId, uid);
        // A stored -1 and a missing key look the same, so -1 can't be remembered as a rank.
        int remembered = Preferences.GetInt(rankKey, -1);
        int at = Preferences.GetInt(timeKey, -1);
        long now = TimeExtension.NowInUnixTimeStamp();
        // A smaller rank is better, so remembered 9 and current 4 give 5 places up. The memory
        // isn't rewritten in this branch: until it expires, later calls measure against the same
        // old rank. An age of exactly 86400 seconds still counts.
        if (remembered != -1 && now - at <= MemorySeconds)
            return remembered - rank;
        Preferences.SetInt(rankKey, rank);
        // The time kept is the entry's own timestamp, not the moment of this call, so the day is
        // counted from the entry.
        Preferences.SetInt(timeKey, timestamp);
        return 0;
    }
}
