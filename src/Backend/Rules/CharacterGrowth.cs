using GameData;

namespace Ondravel.Backend.Rules;

/// <summary>
/// Character experience is a total: the character's level rises each time the total reaches the next level's
/// requirement, up to the ladder's last level, and each level reached gives the account its experience.
/// </summary>
public static class CharacterGrowth
{
    /// <summary>The total experience at which <paramref name="level"/> + 1 is reached, or null at the last level.</summary>
    public static int? NextRequirement(GameRules rules, int level) => rules.CharacterLevel(level + 1)?.RequiredExp;

    public static void AddExp(RuleContext context, CharacterData character, long amount, List<Reward> rewards)
    {
        if (amount <= 0)
            return;
        int? cap = context.Rules.Tables.CharacterLevels.Count == 0 ? null : context.Rules.Tables.CharacterLevels.Max(r => r.RequiredExp);
        long total = character.Exp + amount;
        character.Exp = (int)Math.Clamp(total, 0, cap ?? int.MaxValue);
        RaiseLevels(context, character, rewards);
    }

    public static void RaiseLevels(RuleContext context, CharacterData character, List<Reward> rewards)
    {
        while (NextRequirement(context.Rules, character.Level) is int requirement && character.Exp >= requirement)
        {
            character.Level++;
            context.AddAccountExp(context.Rules.CharacterLevel(character.Level)?.AccountExpGain ?? 0, rewards);
        }
    }

}
