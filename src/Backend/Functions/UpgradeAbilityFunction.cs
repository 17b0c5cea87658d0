/*
 * Raises one ability of the caller's account by a single grade. Handle finds the ability's rules
 * and the table row of the next grade, takes the coins, and only then changes the record. Each
 * refusal is thrown before the grade moves, and GameServer turns it into an answer whose
 * transaction rolls back.
 */
using GameData;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Functions;

/// <summary>"upgradeAbility": one grade up for the price of the grade to reach (coins), up to the last grade of the ability's kind.</summary>
internal sealed class UpgradeAbilityFunction : AccountFunction<UpgradeAbilityRequest, UpgradeAbilityResponse>
{
    protected override UpgradeAbilityResponse Handle(RuleContext context, UpgradeAbilityRequest request)
    {
        if (!context.Rules.Abilities.TryGetValue(request.AbilityId, out AbilityGeneral? ability))
            throw new RefusedException("there is no such ability");
        // With no record yet, a fresh one at grade 0 stands in, so the first upgrade looks for the
        // row of grade 1.
        AbilityData record = context.User.Abilities.FirstOrDefault(a => a.Id == request.AbilityId) ?? new AbilityData { Id = request.AbilityId };
        // Rows are keyed by the grade to reach: from grade 3 the row of grade 4 is wanted, and no
        // such row means the end.
        AbilityUpgradeInfo? step = context.Rules.Tables.AbilityUpgrades.FirstOrDefault(u => u.AbilityType == ability.AbilityType && u.AbilityGrade == record.Grade + 1)
                                   ?? throw new RefusedException("this ability is at its last grade");
        if (!context.TrySpend(Wallet.Types.CurrencyType.Coin, step.UpgradeCost))
            throw new RefusedException("not enough coins");
        record.Grade++;
        // Joins the account only once paid for; Contains compares messages by value, and a fresh
        // record's id matches no entry.
        if (!context.User.Abilities.Contains(record))
            context.User.Abilities.Add(record);

        var rewards = new List<Reward>();
        context.AddAccountExp(step.AccountExpGain, rewards);
        context.EvaluateUnlocks(rewards);
        context.EvaluateJournals(rewards, journal => JournalRules.StandingMet(context, journal));
        var response = new UpgradeAbilityResponse
        {
            Success = true,
            Wallet = context.WalletCopy(),
            Level = context.User.Level,
            Exp = context.User.Exp,
            NewAbility = record.Clone(),
        };
        response.Rewards.AddRange(rewards);
        response.NewClearedJournalIds.AddRange(context.ClearedJournals);
        return response;
    }
}
