using System.Globalization;
using GameData;
using Ondravel.Engine.Logging;

namespace Ondravel.Backend.Rules;

/// <summary>
/// A run report measured against what a played run of its stage could have brought in the time it really had:
/// the real time since its "enterPlay" times the fastest time scale is the most play it can hold (no longer than
/// the longest run the stage allows), and every counter past what the stage's bounds give that play is cut down
/// to them (<see cref="StageRunBounds"/>); a stage without battle settings falls back on the per-second ceilings
/// of the constant table. Nothing is added to that time for the trip to the server: a report that comes late only
/// has more time. A report is never refused for being past its time, which would lose the player's run; one that
/// comes under <see cref="ShortestRunSeconds"/> after its start earns nothing.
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

    /// <summary>
    /// The report as far as the run's time allows. <paramref name="adFree"/>: the account's ad-free unlock, which
    /// raises the coins of every pickup by a quarter.
    /// </summary>
    public static SaveAfterPlayRequest Clamp(GameRules rules, SaveAfterPlayRequest report, long realMs, string runId, bool adFree = false)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(report);
        double gameSeconds = Math.Max(0, realMs) / 1000.0 * rules.FastestTimeScale;
        if (int.TryParse(report.StageId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int stageId)
            && rules.RunBounds.TryGetValue(stageId, out StageRunBounds? bounds))
            return ClampToStage(bounds, report, gameSeconds, runId, adFree);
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
        LogCut(runId, gameSeconds, cut, over);
        return clamped;
    }

    private static SaveAfterPlayRequest ClampToStage(StageRunBounds bounds, SaveAfterPlayRequest report, double gameSeconds, string runId, bool adFree)
    {
        ReportBound most = bounds.At(gameSeconds, adFree);
        // The play past which the report's worst counter would have been within its bound: how far it ran ahead.
        ReportBound slack = bounds.At(gameSeconds + SlackSeconds, adFree);
        var clamped = report.Clone();
        var cut = new List<string>();
        bool beyondSlack = false;

        int Limit(string name, int value, int bound, int slackBound)
        {
            int kept = Math.Clamp(value, 0, Math.Max(0, bound));
            if (kept != value)
            {
                cut.Add($"{name} {value}->{kept}");
                beyondSlack |= value > slackBound;
            }
            return kept;
        }

        clamped.PlayTime = Limit("playTime", report.PlayTime, most.PlaySeconds, slack.PlaySeconds);
        clamped.KillCount = Limit("killCount", report.KillCount, most.Kills, slack.Kills);
        clamped.ItemGoldPoint = Limit("itemGoldPoint", report.ItemGoldPoint, most.Coins, slack.Coins);
        clamped.ItemGemPoint = Limit("itemGemPoint", report.ItemGemPoint, most.Gems, slack.Gems);
        clamped.ItemExpPotion = Limit("itemExpPotion", report.ItemExpPotion, most.Potions, slack.Potions);
        clamped.EarnedItemCount = Limit("earnedItemCount", report.EarnedItemCount, most.Pickups, slack.Pickups);
        // Every artifact of a run comes from a box or the start's offer, every obelisk ability from the obelisk (a
        // rare pickup like the boxes), every other ability from a level-up.
        clamped.EarnedArtifactCount = Limit("earnedArtifactCount", report.EarnedArtifactCount, most.Artifacts, slack.Artifacts);
        clamped.EarnedObeliskAbilityCount = Limit("earnedObeliskAbilityCount", report.EarnedObeliskAbilityCount, most.Boxes, slack.Boxes);
        clamped.EarnedAbilityCount = Limit("earnedAbilityCount", report.EarnedAbilityCount, most.LevelsGained, slack.LevelsGained);
        // Every run starts at level 1.
        clamped.CharacterLevel = 1 + Limit("characterLevel", Math.Max(1, report.CharacterLevel) - 1, most.LevelsGained, slack.LevelsGained);
        LogCut(runId, gameSeconds, cut, beyondSlack ? SlackSeconds + 1 : 0);
        return clamped;
    }

    // A cut within the clocks' rounding is information; one past it is a warning.
    private static void LogCut(string runId, double gameSeconds, List<string> cut, double secondsOver)
    {
        if (cut.Count == 0)
            return;
        string line = $"run {runId}: report past its {gameSeconds:0} s of game time, clamped: {string.Join(", ", cut)}";
        if (secondsOver > SlackSeconds)
            Log.Warning(line);
        else
            Log.Info(line);
    }
}
