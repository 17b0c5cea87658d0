using System.Globalization;
using GameData;
using Ondravel.Engine.Logging;

namespace Ondravel.Backend.Rules;

/// <summary>
/// A run report measured against the time the run really had: the real time since its "enterPlay" times the
/// fastest time scale is the most game time it can hold, and every counter past what that time allows is cut
/// down to it. Nothing is added to that time for the trip to the server: a report that comes late only has
/// more time, and one sent the moment after its start earns nothing. A report is never refused for being past
/// its time, which would lose the player's run; one that comes under <see cref="ShortestRunSeconds"/> after its
/// start is, since no run played that briefly has anything to pay.
/// </summary>
public static class ReportLimits
{
    /// <summary>The least real time between a run's start and its report for the report to count.</summary>
    public const int ShortestRunSeconds = 5;

    /// <summary>
    /// Seconds of game time a report may run past its allowance before the cut is logged as a warning: the clocks'
    /// rounding, not a sign of a forged report. It excuses nothing of what is paid.
    /// </summary>
    public const int SlackSeconds = 5;

    /// <summary>Why a report <paramref name="realMs"/> after its run's start earns nothing, or null when it counts.</summary>
    public static string? TooSoon(long realMs) => realMs < ShortestRunSeconds * 1000L
        ? string.Format(CultureInfo.InvariantCulture,
            "the run was reported {0:0.0} s after it started; runs shorter than {1} s earn nothing",
            Math.Max(0, realMs) / 1000.0, ShortestRunSeconds)
        : null;

    public static SaveAfterPlayRequest Clamp(GameRules rules, SaveAfterPlayRequest report, long realMs, string runId)
    {
        double gameSeconds = Math.Max(0, realMs) / 1000.0 * rules.FastestTimeScale;
        var clamped = report.Clone();
        var cut = new List<string>();
        double over = 0;

        int Limit(string name, int value, double perSecond)
        {
            int most = (int)Math.Min(int.MaxValue, Math.Floor(gameSeconds * perSecond));
            int kept = Math.Clamp(value, 0, Math.Max(0, most));
            if (kept != value)
            {
                cut.Add($"{name} {value}->{kept}");
                if (perSecond > 0)
                    over = Math.Max(over, (value - kept) / perSecond);
            }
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
        {
            string line = $"run {runId}: report past its {gameSeconds:0} s of game time, clamped: {string.Join(", ", cut)}";
            if (over > SlackSeconds)
                Log.Warning(line);
            else
                Log.Info(line);
        }
        return clamped;
    }
}
