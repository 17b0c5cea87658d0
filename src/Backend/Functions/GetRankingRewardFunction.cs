/*
 * Checks a claim in steps that must keep their order: RankingRules.Board refuses an unknown season
 * or an unranked world, DueReward then works out the caller's place, and only a due reward is
 * marked as taken and granted.
 */
using GameData;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Functions;

/// <summary>"getRankingReward": the season reward of the caller's place on one world's board, once, after the season ended.</summary>
internal sealed class GetRankingRewardFunction : AccountFunction<GetRankingRewardRequest, GetRankingRewardResponse>
{
    protected override GetRankingRewardResponse Handle(RuleContext context, GetRankingRewardRequest request)
    {
        Season season = RankingRules.Board(context, request.SeasonId, request.WorldId);
        SeasonRankReward reward = RankingRules.DueReward(context, season, request.WorldId)
                                  ?? throw new RefusedException("no season reward is due on this board");
        // DueReward looks for this same key, so a repeated claim finds no reward due and is
        // refused.
        context.Account.RankRewardsTaken.Add(RankingRules.RewardKey(season.SeasonId, request.WorldId));
        var response = new GetRankingRewardResponse { Success = true };
        response.Rewards.AddRange(context.GrantPlain(reward.RankRewards));
        response.Wallet = context.WalletCopy();
        return response;
    }
}
