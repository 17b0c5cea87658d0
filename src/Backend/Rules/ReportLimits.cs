using GameData;
using Ondravel.Engine.Logging;

namespace Ondravel.Backend.Rules;

/// <summary>
/// A run report measured against the time the run really had: the real time since "enterPlay" times the
/// fastest time scale is the most game time it can hold, and every counter past what that time allows is cut
/// down to it and logged. A report is never refused for it: that would lose the player's run.
/// </summary>
public static class ReportLimits
{
    /// <summary>Seconds of slack for the trip to the server and the clocks' rounding.</summary>
    public const int SlackSeconds = 5;

    public static SaveAfterPlayRequest Clamp(GameRules rules, SaveAfterPlayRequest report, long realMs, string runId)
    {
        double gameSeconds = Math.Max(0, realMs) / 1000.0 * rules.FastestTimeScale + SlackSeconds;
        var clamped = report.Clone();
        var cut = new List<string>();

        int Limit(string name, int value, double perSecond)
        {
            int most = (int)Math.Min(int.MaxValue, Math.Floor(gameSeconds * perSecond));
            int kept = Math.Clamp(value, 0, Math.Max(0, most));
            if (kept != value)
                cut.Add($"{name} {value}->{kept}");
            return kept;
        }

        clamped.PlayTime = Limit("playTime", report.PlayTime, 1);
        clamped.KillCount = Limit("killCount", report.KillCount, rules.Float("plausibleKillsPerSecond", 40));
        clamped.ItemGoldPoint = Limit("itemGoldPoint", report.ItemGoldPoint, rules.Float("plausibleCoinsPerSecond", 20));
        clamped.ItemGemPoint = Limit("itemGemPoint", report.ItemGemPoint, rules.Float("plausibleGemsPerSecond", 0.2f));
        clamped.ItemExpPotion = Limit("itemExpPotion", report.ItemExpPotion, rules.Float("plausiblePotionsPerSecond", 0.2f));
        clamped.EarnedItemCount = Limit("earnedItemCount", report.EarnedItemCount, rules.Float("plausiblePickupsPerSecond", 3));
        float choices = rules.Float("plausibleChoicesPerSecond", 0.2f);
        clamped.EarnedArtifactCount = Limit("earnedArtifactCount", report.EarnedArtifactCount, choices);
        clamped.EarnedAbilityCount = Limit("earnedAbilityCount", report.EarnedAbilityCount, choices);
        clamped.EarnedObeliskAbilityCount = Limit("earnedObeliskAbilityCount", report.EarnedObeliskAbilityCount, choices);
        // Every run starts at level 1 and each level-up is one choice.
        clamped.CharacterLevel = 1 + Limit("characterLevel", Math.Max(1, report.CharacterLevel) - 1, choices);
        if (cut.Count > 0)
            Log.Warning($"run {runId}: report past its {gameSeconds:0} s of game time, clamped: {string.Join(", ", cut)}");
        return clamped;
    }
}
