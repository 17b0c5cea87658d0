using GameData;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "setMastery": the whole allocation at once. Points spent and points unspent (the wallet's MASTERY_POINT) add
/// up to what the account earned, so a new allocation may spend at most that; each mastery within its levels,
/// after its earlier masteries, its tier open once enough points stand in the tiers before. An empty list resets.
/// </summary>
internal sealed class SetMasteryFunction : AccountFunction<SetMasteryRequest, SetMasteryResponse>
{
    /// <summary>Points an allocation spends; -1 when a record is no mastery or past its levels.</summary>
    public static int Spent(GameRules rules, IEnumerable<MasteryData> allocation)
    {
        int total = 0;
        foreach (MasteryData entry in allocation)
        {
            if (!rules.Masteries.TryGetValue(entry.Id, out MasteryGeneral? mastery) || entry.Level < 0 || entry.Level > mastery.MasteryLevelMax)
                return -1;
            if (entry.Level == 0)
                continue;
            ReqMasteryPoint? price = rules.Tables.MasteryPoints.FirstOrDefault(p =>
                p.MasteryTier == mastery.MasteryTier && p.MasteryLevelMax == mastery.MasteryLevelMax && p.MasteryLevel == entry.Level);
            if (price is null)
                return -1;
            total += price.AccReqPoint;
        }
        return total;
    }

    protected override SetMasteryResponse Handle(RuleContext context, SetMasteryRequest request)
    {
        GameRules rules = context.Rules;
        var levels = new Dictionary<int, int>();
        foreach (MasteryData entry in request.Mastery)
        {
            if (!levels.TryAdd(entry.Id, entry.Level))
                throw new RefusedException("a mastery is listed twice");
        }
        int spent = Spent(rules, request.Mastery);
        if (spent < 0)
            throw new RefusedException("there is no such mastery level");

        foreach (MasteryData entry in request.Mastery.Where(m => m.Level > 0))
        {
            MasteryGeneral mastery = rules.Masteries[entry.Id];
            if (mastery.MasteryConditionPrevMasteryIds.Any(prev => levels.GetValueOrDefault(prev) <= 0))
                throw new RefusedException("a mastery needs the one before it first");
            int required = rules.Tables.MasteryTiers.FirstOrDefault(t => t.MasteryTier == mastery.MasteryTier)?.ReqSpendPoint ?? 0;
            int spentBefore = Spent(rules, request.Mastery.Where(m => rules.Masteries[m.Id].MasteryTier < mastery.MasteryTier));
            if (spentBefore < required)
                throw new RefusedException("that mastery tier is still closed");
        }

        int earned = context.Currency(Wallet.Types.CurrencyType.MasteryPoint) + Math.Max(0, Spent(rules, context.User.Mastery));
        if (spent > earned)
            throw new RefusedException("not enough mastery points");
        context.User.Mastery.Clear();
        context.User.Mastery.AddRange(request.Mastery.Where(m => m.Level > 0).Select(m => m.Clone()));
        context.AddCurrency(Wallet.Types.CurrencyType.MasteryPoint, earned - spent - context.Currency(Wallet.Types.CurrencyType.MasteryPoint));
        return new SetMasteryResponse
        {
            Success = true,
            Wallet = context.WalletCopy(),
            Level = context.User.Level,
            Exp = context.User.Exp,
        };
    }
}
