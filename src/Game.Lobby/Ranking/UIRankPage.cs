/*
 * Runs the board of one season and world. Set records the ids, writes the season's name and period
 * from RankDataManager and asks the server for the board. The reply goes to RefreshAttendance,
 * which splits the list into top rows and the player's own row and reuses the row objects under
 * ContentsRoot. Claiming a reward is a separate request that uses the recorded ids, so Set has to
 * come first.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Ranking;

/// <summary>
/// The board of one world in one season: the season's name and period (or the next season's once it ended), the top
/// rows and the player's own row as the server sends them, and the claim of a waiting season reward.
/// </summary>
public sealed class UIRankPage : Component
{
    /// <summary>
    /// Key of the constant that caps the number of top rows; the player's own row is not counted in
    /// it.
    /// </summary>
    public const string TopRangeKey = "rankingTopRange";

    public Label? SeasonName { get; set; }
    public Label? SeasonPeriod { get; set; }
    public RectTransform? ContentsRoot { get; set; }

    /// <summary>Makes a row under the given parent (the scene's copy of the row template).</summary>
    public Func<RectTransform, UIRankCell>? Source { get; set; }

    public UIRankCell? Player { get; set; }
    public Entity? SeasonRewardButton { get; set; }
    public Entity? SeasonEnd { get; set; }

    /// <summary>
    /// The id is -1 until the first Set. Rows read it when a reply arrives, to build their rank
    /// memory keys.
    /// </summary>
    public int currentSeasonId { get; private set; } = -1;
    public string currentWorldId { get; private set; } = "";

    /// <summary>The rows shown, in rank order.</summary>
    public int ShownRows { get; private set; }

    public void Set(SeasonWorld info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Set(info.ParentKey, info.WorldId);
    }

    public void Set(int seasonId, string worldId)
    {
        // Both ids are stored before the request starts, because its callback fills the rows with
        // them.
        currentSeasonId = seasonId;
        currentWorldId = worldId;
        Season? season = RankDataManager.Instance.GetSeasonData(seasonId);
        if (season is not null)
        {
            // Decided once, so name and period can't disagree if the season ends between the two
            // calls.
            bool finished = IsFinished(season);
            SetSeasonName(season, finished);
            SetSeasonPeriod(season, finished);
        }
        // The board is requested even when no season data is found; the name and period labels
        // then keep their text.
        UpdateLeaderboard(seasonId, worldId);
    }

    /// <summary>
    /// The comparison is strict and in UTC: a season still runs at the very instant of its EndTime.
    /// </summary>
    public static bool IsFinished(Season season) =>
        TimeExtension.FromUnixTimeStamp(season.EndTime) < Ondravel.Engine.Device.WallClock.UtcNow;

    public void SetSeasonName(Season season, bool isSeasonFinish)
    {
        if (SeasonName is not null)
            SeasonName.Text = TextTranslation.TryTranslation(isSeasonFinish ? "${ranking.finished}" : season.Name);
    }

    public void SetSeasonPeriod(Season season, bool isSeasonFinish)
    {
        if (isSeasonFinish)
        {
            SetSeasonPeriodNext(season);
            return;
        }
        if (SeasonPeriod is not null)
            SeasonPeriod.Text = Period(season);
    }

    public void SetSeasonPeriodNext(Season season)
    {
        if (SeasonPeriod is null)
            return;
        // For a finished season the label looks ahead: the next season's period under a heading,
        // or a fixed text when none follows.
        Season? next = RankDataManager.Instance.GetNextSeasonData(season.SeasonId);
        SeasonPeriod.Text = next is null
            ? TextTranslation.TryTranslation("${rank.nextseason.empty}")
            : TextTranslation.TryTranslation("${rank.nextseason.label}") + "\n" + Period(next);
    }

    /// <summary>"${ranking.season.period}" with the season's start and end as local short date and time.</summary>
    public static string Period(Season season)
    {
        // The stored times are UTC and are shown in the device's zone. The format "g" follows the
        // current culture, so the same season can read differently on two devices.
        TimeZoneInfo zone = Ondravel.Engine.Device.WallClock.LocalTimeZone;
        string start = TimeZoneInfo.ConvertTimeFromUtc(TimeExtension.FromUnixTimeStamp(season.StartTime), zone).ToString("g", CultureInfo.CurrentCulture);
        string end = TimeZoneInfo.ConvertTimeFromUtc(TimeExtension.FromUnixTimeStamp(season.EndTime), zone).ToString("g", CultureInfo.CurrentCulture);
        return TextTranslation.TryTranslation("${ranking.season.period}", start, end);
    }

    public void UpdateLeaderboard(int seasonId, string worldId)
    {
        User? user = AccountManager.CurrentUser?.Data;
        var request = new GetRankingAttendanceRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, SeasonId = seasonId, WorldId = worldId };
        // An earlier board request is stopped first, so its late answer can't fill the rows of the
        // board chosen now.
        StopAllTasks();
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<GetRankingAttendanceResponse>(request, response =>
        {
            // A refusal is reported and leaves the rows and the reward button as they were.
            if (!response.Success)
            {
                EconomyCallFailure.Refused(response.Message);
                return;
            }
            RefreshAttendance(response.AttendanceList);
            SeasonRewardButton?.SetActive(response.RewardAvailable);
        }, EconomyCallFailure.Failed, false));
    }

    /// <summary>The top rows and the player's own row (the list's last entry); an empty list shows no rows and the player's row empty.</summary>
    public void RefreshAttendance(IList<RankerInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int c = list.Count;
        // The last entry is the player's, so at most c - 1 entries are top rows. With a cap of 10,
        // 11 entries give 10 rows, 5 give 4, and 1 gives none; for an empty list the outer Max
        // turns -1 into 0.
        int n = Math.Max(0, Math.Min(c - 1, ConstantValueManager.Instance.GetAsInt(TopRangeKey)));
        if (ContentsRoot is not null)
        {
            // Surplus rows are hidden, not destroyed, so a longer board can use them again.
            for (int i = n; i < ContentsRoot.Transform.ChildCount; i++)
                ContentsRoot.Transform.GetChild(i).Entity.SetActive(false);
            // The loop ends only when the child count reaches n, so each call of Source must add a
            // child to ContentsRoot.
            while (ContentsRoot.Transform.ChildCount < n && Source is not null)
                Source(ContentsRoot);
            // The second bound matters when Source is null and there are fewer children than
            // entries.
            for (int i = 0; i < n && i < ContentsRoot.Transform.ChildCount; i++)
                ContentsRoot.Transform.GetChild(i).Entity.GetComponent<UIRankCell>()?.Set(list[i], currentSeasonId, currentWorldId);
        }
        // This is the number of entries due as top rows, set even when ContentsRoot is missing.
        ShownRows = n;
        if (c == 0)
            Player?.ShowEmpty();
        else
            Player?.Set(list[c - 1], currentSeasonId, currentWorldId);
    }

    public void OnGetRankingReward()
    {
        User? user = AccountManager.CurrentUser?.Data;
        var request = new GetRankingRewardRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, SeasonId = currentSeasonId, WorldId = currentWorldId };
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<GetRankingRewardResponse>(request, response =>
        {
            if (!response.Success)
            {
                EconomyCallFailure.Refused(response.Message);
                return;
            }
            // The button goes away only on success; after a refusal it stays, so the claim can be
            // tried again.
            SeasonRewardButton?.SetActive(false);
        }, EconomyCallFailure.Failed, false));
    }

    public void OnClickInfo()
    {
    }
}
