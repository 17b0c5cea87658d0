/*
 * Adds experience to an owned character, bought with potions or, when the request names none, with
 * crystals. Both ways end in CharacterGrowth, which shares the reward list with the unlocks and
 * journals evaluated afterwards. TrainingCost prices the crystal way from the level's requirement
 * and the experience already held.
 */
using GameData;
using Ondravel.Backend.Rules;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "upgradeCharacter": experience potions (each worth "potionExpRatio") added to an owned character, or with no
/// potions the crystal training, which completes the current level for its missing experience times the level's
/// crystal ratio, rounded up.
/// </summary>
internal sealed class UpgradeCharacterFunction : AccountFunction<UpgradeCharacterRequest, UpgradeCharacterResponse>
{
    /// <summary>Crystals to finish the level: the missing experience times the level's ratio, rounded up.</summary>
    public static int TrainingCost(GameRules rules, CharacterData character)
    {
        int? next = CharacterGrowth.NextRequirement(rules, character.Level);
        // No further requirement means the last level; -1 marks that there is nothing to buy.
        if (next is null)
            return -1;
        float ratio = rules.CharacterLevel(character.Level)?.ExpCrystalRatio ?? 1f;
        // Missing 45 at a ratio of 0.5 gives 22.5, so 23 crystals; experience at or past the
        // requirement costs 0.
        return (int)Math.Ceiling(Math.Max(0, next.Value - character.Exp) * (double)ratio);
    }

    protected override UpgradeCharacterResponse Handle(RuleContext context, UpgradeCharacterRequest request)
    {
        CharacterData character = context.Character(request.CharacterId) ?? throw new RefusedException("that character is not yours");
        // Refusing here also keeps TrainingCost's -1 from reaching TrySpend below.
        int? next = CharacterGrowth.NextRequirement(context.Rules, character.Level) ?? throw new RefusedException("this character is at its last level");
        var rewards = new List<Reward>();
        // Without this a negative count would fall through to the crystal branch.
        if (request.PotionUsed < 0)
            throw new RefusedException("a potion count cannot be negative");
        if (request.PotionUsed > 0)
        {
            if (!context.TrySpend(Wallet.Types.CurrencyType.ExpPotion, request.PotionUsed))
                throw new RefusedException("not enough experience potions");
            // Widened to long before multiplying: 3,000,000 potions worth 1,000 each would
            // overflow an int.
            CharacterGrowth.AddExp(context, character, (long)request.PotionUsed * Math.Max(1, context.Rules.Int("potionExpRatio", 1)), rewards);
        }
        else
        {
            // Priced before the experience is raised, or nothing would be missing.
            if (!context.TrySpend(Wallet.Types.CurrencyType.Cash, TrainingCost(context.Rules, character)))
                throw new RefusedException("not enough crystals");
            // Fills the level exactly, keeps any surplus, and leaves the level change to
            // RaiseLevels.
            character.Exp = Math.Max(character.Exp, next.Value);
            CharacterGrowth.RaiseLevels(context, character, rewards);
        }

        context.EvaluateUnlocks(rewards);
        context.EvaluateJournals(rewards, journal => JournalRules.StandingMet(context, journal));
        // Level and Exp are the account's; the character's own travel in NewCharacter.
        var response = new UpgradeCharacterResponse
        {
            Success = true,
            Wallet = context.WalletCopy(),
            Level = context.User.Level,
            Exp = context.User.Exp,
            NewCharacter = character.Clone(),
        };
        response.Rewards.AddRange(rewards);
        response.NewClearedJournalIds.AddRange(context.ClearedJournals);
        return response;
    }
}
