/*
 * Checks the constants table in two passes that share one map of key to row and text. The first
 * pass records every row and parses the text of each listed key as a whole number or a float. The
 * second tests the recorded texts against the limits, so it can only run once the map is full.
 * Problems are appended to the caller's list, and a content set without the table adds none.
 */
using System.Globalization;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// The constant values the game reads parse as the kind of number it reads them as, and the four that the game
/// divides by or loops on hold values that cannot stall or break it.
/// </summary>
public sealed class ConstantValueCheck : ITableCheck
{
    public const string Table = "ConstantValue_ConstantValue";

    /// <summary>
    /// The whole-number rule wins if a key stands in both lists, because Check looks here first.
    /// </summary>
    private static readonly string[] s_integerKeys =
    [
        "reviveTerm", "reviveCountLimitPerStage", "reviveHpRatio", "reviveHpAdRemove", "multiplyRewardMinPlayTime",
        "multiplyRewardMinGold", "multiplyRewardSpecialCount", "multiplyRewardFactor1", "multiplyRewardFactor2",
        "rerollCountLimitAbilityPerStage", "rerollCountLimitArtifactPerStage", "potionExpRatio", "dailyQuestMaxSlot",
        "dailyQuestRefreshTime", "questTicketGemRatio", "rankingTopRange", "startCoin", "startCash", "startRerollTicket",
        "startQuestTicket", "startExpPotion", "startMasteryPoint", "runAccountExpPerMinute", "runCharacterExpPerMinute",
    ];

    /// <summary>
    /// A key in neither list is never parsed, so a key given a limit must also stand in one of
    /// them, or unparsable text would go unreported.
    /// </summary>
    private static readonly string[] s_floatKeys =
    [
        "invincibleTimeHit", "lunaRageInitialTime", "lunaRageTermParam", "lunaRageInitialDamage", "lunaRageDamageIncrement",
        "inGameRerollCostFactorA", "inGameRerollCostFactorB", "lobbyGoldDropDelayRange1", "lobbyGoldDropDelayRange2",
        "dailyQuestRefreshCostRatio", "dailyQuestChangeCost", "fastestTimeScale", "plausibleKillsPerSecond",
        "plausibleCoinsPerSecond", "plausibleGemsPerSecond", "plausiblePotionsPerSecond", "plausiblePickupsPerSecond",
        "plausibleChoicesPerSecond",
    ];

    // Key, the rule, and what breaks without it.
    private static readonly (string Key, Func<double, bool> Holds, string Rule)[] s_limits =
    [
        ("multiplyRewardSpecialCount", v => v >= 1, "must be at least 1 (plays are counted in multiples of it)"),
        ("questTicketGemRatio", v => v >= 1, "must be at least 1 (gem prices are divided by it)"),
        ("lunaRageInitialTime", v => v > 0, "must be greater than 0 (rages would follow each other without pause)"),
        ("lunaRageTermParam", v => v < 1, "must be less than 1 (rage intervals would shrink to nothing)"),
        ("fastestTimeScale", v => v >= 1, "must be at least 1 (the server would cut every honest run report short)"),
    ];

    public void Check(ContentSet content, List<ContentError> errors)
    {
        SourceTable? table = content.Find(Table);
        if (table is null)
            return;

        var values = new Dictionary<string, (int Row, string Text)>(StringComparer.Ordinal);
        foreach (SourceRow row in table.Rows)
        {
            string key = FieldValues.Of(row.Record, "key").Single();
            string text = FieldValues.Of(row.Record, "value").Single();
            // Stored before the key is filtered by type; when a key repeats, the last row wins and
            // is the only one held to the limits.
            values[key] = (row.Number, text);
            bool integer = s_integerKeys.Contains(key);
            if (!integer && !s_floatKeys.Contains(key))
                continue;
            // "1.5" fails as a whole number but passes as a float, and the invariant culture keeps
            // the point as decimal separator on every machine.
            bool parses = integer
                ? int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                : float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
            if (!parses)
                errors.Add(new ContentError(Table, row.Number, "value",
                    $"{key} is read as {(integer ? "a whole number" : "a number")}, not {FieldValues.Quote(text)}", table.SourcePath));
        }

        foreach ((string key, Func<double, bool> holds, string rule) in s_limits)
        {
            if (!values.TryGetValue(key, out (int Row, string Text) found))
            {
                // Absence is reported only for keys with a limit, and with no row number since
                // there is no row to name.
                errors.Add(new ContentError(Table, null, "key", $"{key} is missing; it {rule}", table.SourcePath));
                continue;
            }
            // Text that does not parse is passed over because the first pass has already reported
            // it. A lunaRageInitialTime of "0" parses, fails v > 0 and is reported against its
            // row.
            if (double.TryParse(found.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && !holds(value))
                errors.Add(new ContentError(Table, found.Row, "value", $"{key} {rule}", table.SourcePath));
        }
    }
}
