/*
 * Takes payment for one reroll and counts it on the caller's open run; the answer carries the
 * wallet, not new choices. Handle finds the run, reads the counters of the requested kind, charges
 * by the pay type and stores the counters back. CoinCost prices from the paid counter, so a
 * payment left uncounted would leave the next price unchanged.
 */
using GameData;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "reroll", per open run and kind (ability or artifact choices): coins at the choice page's price, which grows
/// with the paid rerolls of the run, one reroll ticket, or a video (or the ad-free unlock instead of one) within
/// the per-stage limit.
/// </summary>
internal sealed class RerollFunction : AccountFunction<RerollRequest, RerollResponse>
{
    /// <summary>The coin price after <paramref name="paidRerolls"/> paid rerolls: 10 × ceil(B × Aⁿ × n / (n + 1) / 10), in single precision.</summary>
    public static int CoinCost(GameRules rules, int paidRerolls)
    {
        float a = rules.Float("inGameRerollCostFactorA");
        float b = rules.Float("inGameRerollCostFactorB");
        float n = paidRerolls;
        // With n = 0 the product is 0, so the first paid reroll is priced at 0 coins. If A were 1
        // and B 100, n = 2 would give 66.7, which is 6.67 tens, rounded up to 7, so 70 coins.
        float cost = 10f * MathF.Ceiling(b * MathF.Pow(a, n) * n / (n + 1f) / 10f);
        // An infinite or NaN price has no int value, so it becomes int.MaxValue.
        return float.IsFinite(cost) ? (int)Math.Clamp(cost, 0, int.MaxValue) : int.MaxValue;
    }

    protected override RerollResponse Handle(RuleContext context, RerollRequest request)
    {
        StoredRun run = (context.Account.OpenRunId.Length > 0 ? context.Store.FindRun(context.Account.OpenRunId) : null)
                        ?? throw new RefusedException("no run of yours is open");
        bool ability = request.RerollType switch
        {
            RerollRequest.Types.RerollType.Ability => true,
            RerollRequest.Types.RerollType.Artifact => false,
            _ => throw new RefusedException("there is no such choice to reroll"),
        };
        int paid = ability ? run.AbilityPaidRerolls : run.ArtifactPaidRerolls;
        int byAd = ability ? run.AbilityAdRerolls : run.ArtifactAdRerolls;
        int limit = context.Rules.Int(ability ? "rerollCountLimitAbilityPerStage" : "rerollCountLimitArtifactPerStage");

        switch (request.PayType)
        {
            case RerollRequest.Types.PayType.Coin:
                if (!context.TrySpend(Wallet.Types.CurrencyType.Coin, CoinCost(context.Rules, paid)))
                    throw new RefusedException("not enough coins");
                paid++;
                break;
            case RerollRequest.Types.PayType.RerollTicket:
                if (!context.TrySpend(Wallet.Types.CurrencyType.RerollTicket, 1))
                    throw new RefusedException("no reroll ticket left");
                // A ticket raises the same counter as coins do, so it also moves the next coin
                // price.
                paid++;
                break;
            case RerollRequest.Types.PayType.Ad:
            case RerollRequest.Types.PayType.AdFree:
                // Both cases share one counter and limit: the pass replaces the video, not the
                // limit. With a limit of 2, byAd at 0 or 1 goes through and at 2 is refused.
                if (request.PayType == RerollRequest.Types.PayType.AdFree && !context.HasAdFree)
                    throw new RefusedException("this account has no ad-free pass");
                if (byAd >= limit)
                    throw new RefusedException("no more rerolls by video in this stage");
                byAd++;
                break;
            default:
                throw new RefusedException("that is no way to pay for a reroll");
        }

        if (ability)
        {
            run.AbilityPaidRerolls = paid;
            run.AbilityAdRerolls = byAd;
        }
        else
        {
            run.ArtifactPaidRerolls = paid;
            run.ArtifactAdRerolls = byAd;
        }
        // Refusals throw before this point, so an unpaid reroll is not counted.
        context.Store.SaveRun(run);
        return new RerollResponse { Success = true, Wallet = context.WalletCopy() };
    }
}
