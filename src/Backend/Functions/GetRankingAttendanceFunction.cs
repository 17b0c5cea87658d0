using GameData;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "getRankingAttendance": the board's first "rankingTopRange" rows, best first, then always the caller's own row
/// (score 0 when it has none). Rows name accounts by their public id, never by uid.
/// </summary>
internal sealed class GetRankingAttendanceFunction : AccountFunction<GetRankingAttendanceRequest, GetRankingAttendanceResponse>
{
    public override string Name => "getRankingAttendance";

    protected override GetRankingAttendanceResponse Handle(RuleContext context, GetRankingAttendanceRequest request)
    {
        Season season = RankingRules.Board(context, request.SeasonId, request.WorldId);
        var response = new GetRankingAttendanceResponse { Success = true };
        List<ScoreRow> top = context.Store.TopScores(season.SeasonId, request.WorldId, Math.Max(0, context.Rules.Int("rankingTopRange")));
        for (int i = 0; i < top.Count; i++)
            response.AttendanceList.Add(RankingRules.Row(top[i], i));

        ScoreRow? own = context.Store.FindScore(season.SeasonId, request.WorldId, context.User.Uid);
        if (own is null)
        {
            CharacterData? first = context.User.Characters.FirstOrDefault();
            own = new ScoreRow(season.SeasonId, request.WorldId, context.User.Uid, context.Account.PublicId, 0, 0,
                first?.Id ?? 0, first?.Level ?? 0, context.User.Nickname);
            response.AttendanceList.Add(RankingRules.Row(own, context.Store.CountBetter(own with { Timestamp = long.MaxValue })));
        }
        else
        {
            response.AttendanceList.Add(RankingRules.Row(own, context.Store.CountBetter(own)));
        }
        response.RewardAvailable = RankingRules.DueReward(context, season, request.WorldId) is not null;
        return response;
    }
}
