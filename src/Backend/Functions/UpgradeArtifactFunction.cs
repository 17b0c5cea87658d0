/*
 * Raises one owned artifact by a single grade, paid in copies of itself and in coins. Handle
 * checks ownership, the next grade's table row and the copies before it touches the wallet.
 * Account experience, unlocks and journals then follow in that order, filling one shared reward
 * list for the answer.
 */
using GameData;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "upgradeArtifact": one grade up for an owned artifact, paying the step's copies of the artifact and its
/// coins; the answer carries the copies still owned and the new grade.
/// </summary>
internal sealed class UpgradeArtifactFunction : AccountFunction<UpgradeArtifactRequest, UpgradeArtifactResponse>
{
    protected override UpgradeArtifactResponse Handle(RuleContext context, UpgradeArtifactRequest request)
    {
        if (!context.User.Artifacts.TryGetValue(request.ArtifactId, out ArtifactData? held)
            || !context.Rules.Artifacts.TryGetValue(request.ArtifactId, out ArtifactGeneral? artifact))
            throw new RefusedException("that artifact is not yours");
        ArtifactUpgradeInfo step = context.Rules.Tables.ArtifactUpgrades.FirstOrDefault(u => u.ArtifactRarity == artifact.Rarity && u.ArtifactGrade == held.Grade + 1)
                                   ?? throw new RefusedException("this artifact is at its last grade");
        if (held.Count < step.ReqCount)
            throw new RefusedException("not enough copies of this artifact");
        // The last check, because it is the one that spends: too few copies must be refused before
        // coins go.
        if (!context.TrySpend(Wallet.Types.CurrencyType.Coin, step.UpgradeCost))
            throw new RefusedException("not enough coins");
        // With 12 copies and a step of 10, 2 stay; an exact match leaves the entry at 0, still
        // owned. The held entry belongs to the account, so no write back is needed.
        held.Count -= step.ReqCount;
        held.Grade++;

        var rewards = new List<Reward>();
        context.AddAccountExp(step.AccountExpGain, rewards);
        context.EvaluateUnlocks(rewards);
        context.EvaluateJournals(rewards, journal => JournalRules.StandingMet(context, journal));
        // Built last, so wallet, level and experience show what the steps above left.
        var response = new UpgradeArtifactResponse
        {
            Success = true,
            Wallet = context.WalletCopy(),
            Level = context.User.Level,
            Exp = context.User.Exp,
            NewArtifact = held.Clone(),
        };
        response.Rewards.AddRange(rewards);
        response.NewClearedJournalIds.AddRange(context.ClearedJournals);
        return response;
    }
}
