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
    protected override GetRankingAttendanceResponse Handle(RuleContext context, GetRankingAttendanceRequest request)
    {
        Season season = RankingRules.Board(context, request.SeasonId, request.WorldId);
        var response = new GetRankingAttendanceResponse { Success = true };
        // Without a row of its own the caller shows score 0 and stands after every row of that score.
        CharacterData? first = context.User.Characters.FirstOrDefault();
        var placeAs = new ScoreRow(season.SeasonId, request.WorldId, context.User.Uid, context.Account.PublicId, 0, long.MaxValue,
            first?.Id ?? 0, first?.Level ?? 0, context.User.Nickname);
        BoardView board = context.Store.ReadBoard(season.SeasonId, request.WorldId, context.User.Uid,
            Math.Max(0, context.Rules.Int("rankingTopRange")), placeAs);
        for (int i = 0; i < board.Top.Count; i++)
            response.AttendanceList.Add(RankingRules.Row(board.Top[i], i));
        response.AttendanceList.Add(RankingRules.Row(board.Own ?? placeAs with { Timestamp = 0 }, board.Better));
        response.RewardAvailable = RankingRules.DueReward(context, season, request.WorldId) is not null;
        return response;
    }
}
