/*
 * Pays out a day's reward of a fixed-term product the account holds, with HasReward on the stored
 * term as the claim marker: the purchase sets it and Handle clears it. Answers carry copies of the
 * account's terms, also on a refusal that has a context, so the client sees their current state.
 */
using GameData;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Functions;

/// <summary>"getFixedTermDailyReward": a running fixed-term product's reward of the day, once a day until it expires.</summary>
internal sealed class GetFixedTermDailyRewardFunction : AccountFunction<GetFixedTermDailyRewardRequest, GetFixedTermDailyRewardResponse>
{
    protected override GetFixedTermDailyRewardResponse Handle(RuleContext context, GetFixedTermDailyRewardRequest request)
    {
        FixedTermProductData term = context.User.FixedTermProducts.FirstOrDefault(t => t.ProductId == request.ProductId)
                                    ?? throw new RefusedException("you do not own that product");
        // The term is over at its Expiration second, so a claim at exactly that time is refused.
        if (term.Expiration <= context.Now)
            throw new RefusedException("that product has expired");
        if (!term.HasReward)
            throw new RefusedException("today's reward was already taken");
        ProductList product = context.Rules.Products.GetValueOrDefault(request.ProductId) ?? throw new RefusedException("there is no such product");
        term.HasReward = false;
        var response = new GetFixedTermDailyRewardResponse { Success = true };
        // A product without a reward entry still succeeds with no rewards, and the day's claim is
        // used up.
        if (context.Rules.RewardOf(product) is { } reward)
            response.Rewards.AddRange(context.GrantPlain(reward.ProductReward_));
        response.Wallet = context.WalletCopy();
        response.FixedTermProducts.AddRange(context.User.FixedTermProducts.Select(t => t.Clone()));
        return response;
    }

    protected override GetFixedTermDailyRewardResponse Refuse(string message, RuleContext? context, GetFixedTermDailyRewardRequest request)
    {
        GetFixedTermDailyRewardResponse refusal = Plain(message);
        // Without a context there is no account to read, so the refusal goes out without the
        // terms.
        if (context is not null)
            refusal.FixedTermProducts.AddRange(context.User.FixedTermProducts.Select(t => t.Clone()));
        return refusal;
    }
}
