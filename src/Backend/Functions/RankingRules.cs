using System.Globalization;
using GameData;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Functions;

/// <summary>The season boards: which board a request names, the caller's row on it, and when its season reward is due.</summary>
internal static class RankingRules
{
    public static Season Board(RuleContext context, int seasonId, string worldId)
    {
        Season season = context.Rules.SeasonById(seasonId) ?? throw new RefusedException("there is no such season");
        if (!context.Rules.IsSeasonWorld(seasonId, worldId))
            throw new RefusedException("that world is not ranked in this season");
        return season;
    }

    public static string RewardKey(int seasonId, string worldId) => seasonId.ToString(CultureInfo.InvariantCulture) + ":" + worldId;

    /// <summary>The reward the caller would be granted now, or null: after the season, once, for a place the table rewards.</summary>
    public static SeasonRankReward? DueReward(RuleContext context, Season season, string worldId)
    {
        if (context.Now < season.EndTime || context.Account.RankRewardsTaken.Contains(RewardKey(season.SeasonId, worldId)))
            return null;
        ScoreRow? own = context.Store.FindScore(season.SeasonId, worldId, context.User.Uid);
        if (own is null || own.Score <= 0)
            return null;
        int place = context.Store.CountBetter(own) + 1;
        return context.Rules.RankReward(season.SeasonId, worldId, place);
    }

    public static RankerInfo Row(ScoreRow row, int rank) => new()
    {
        Uid = row.PublicId,
        Nickname = row.Nickname,
        Score = row.Score,
        Timestamp = (int)Math.Clamp(row.Timestamp, 0, int.MaxValue),
        Rank = rank,
        CharacterId = row.CharacterId,
        CharacterLevel = row.CharacterLevel,
    };
}
