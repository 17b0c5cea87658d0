/*
 * Sums rewards sharing a RewardParameter1 key into one list entry; AccumulateReward does not
 * consult IsAccumulableAbility itself.
 */
using GameData;

// Temporary: the shared merge rule until the account branch's AbilityManager.AccumulateReward is merged in.
internal static class EffectMerge
{
    public const string AbilityLearnKey = "AllyAbilityLearn";

    public static void AccumulateReward(List<Reward> result, Reward reward)
    {
        foreach (Reward held in result)
        {
            if (string.Equals(held.RewardParameter1, reward.RewardParameter1, StringComparison.Ordinal))
            {
                held.RewardParameter2 += reward.RewardParameter2;
                return;
            }
        }
        // A copy is stored, so later sums change the list's entry and not the caller's reward.
        result.Add(reward.Clone());
    }

    public static bool IsAccumulableAbility(string key) => !string.Equals(key, AbilityLearnKey, StringComparison.Ordinal);
}
