using GameData;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "multiplyReward": the offer the server made on the last report, once: the wallet gains (multiplier − 1) times
/// that report's coins and potions. Another multiplier is refused; the same one again gets the wallet, no grant.
/// Every success carries the run's rewards as they now stand, so the popups show what was credited.
/// </summary>
internal sealed class MultiplyRewardFunction : AccountFunction<MultiplyRewardRequest, MultiplyRewardResponse>
{
    protected override MultiplyRewardResponse Handle(RuleContext context, MultiplyRewardRequest request)
    {
        StoredRun run = (context.Account.LastRunId.Length > 0 ? context.Store.FindRun(context.Account.LastRunId) : null)
                        ?? throw new RefusedException("there is no reported run to multiply");
        if (run.GrantedMultiplier != 0)
        {
            if (run.GrantedMultiplier != request.Multiplier)
                throw new RefusedException("this run's reward was already multiplied");
            return Answer(context, run);
        }
        if (run.OfferedMultiplier < 2 || request.Multiplier != run.OfferedMultiplier)
            throw new RefusedException("that multiplier was not offered for this run");
        context.AddCurrency(Wallet.Types.CurrencyType.Coin, (long)(request.Multiplier - 1) * run.GainedCoins);
        context.AddCurrency(Wallet.Types.CurrencyType.ExpPotion, (long)(request.Multiplier - 1) * run.GainedPotions);
        run.GrantedMultiplier = request.Multiplier;
        context.Store.SaveRun(run);
        return Answer(context, run);
    }

    private static MultiplyRewardResponse Answer(RuleContext context, StoredRun run)
    {
        var response = new MultiplyRewardResponse { Success = true, Wallet = context.WalletCopy() };
        SaveAfterPlayResponse report = SaveAfterPlayResponse.Parser.ParseFrom(run.Answer);
        response.Rewards.AddRange(SaveAfterPlayFunction.MultipliedRewards(report.Rewards, run.GrantedMultiplier));
        return response;
    }
}
