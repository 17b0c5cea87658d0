/*
 * Gathers the price rows into a set of tier, maximum level and level, then looks up each level of
 * each mastery in it. A mastery row yields at most one error, which lists all its unpriced levels.
 */
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// Every level of every mastery, from 1 to its maximum, has a price row for the mastery's tier and maximum
/// level: the game fails when it asks for a price that has none.
/// </summary>
public sealed class MasteryPriceCheck : ITableCheck
{
    public const string MasteryTable = "Mastery_MasteryGeneral";
    public const string PriceTable = "Mastery_ReqMasteryPoint";

    public void Check(ContentSet content, List<ContentError> errors)
    {
        SourceTable? masteries = content.Find(MasteryTable);
        if (masteries is null)
            return;
        // Stays empty when the price table is absent, so every level of every mastery is then
        // reported as unpriced.
        var priced = new HashSet<(int Tier, int Max, int Level)>();
        SourceTable? prices = content.Find(PriceTable);
        if (prices is not null)
        {
            foreach (SourceRow row in prices.Rows)
                priced.Add((Int(row, "masteryTier"), Int(row, "masteryLevelMax"), Int(row, "masteryLevel")));
        }

        foreach (SourceRow row in masteries.Rows)
        {
            int tier = Int(row, "masteryTier");
            int max = Int(row, "masteryLevelMax");
            var missing = new List<int>();
            // With a maximum of 3 and prices for levels 1 and 3, only 2 is collected; a maximum of
            // 0 asks for no price.
            for (int level = 1; level <= max; level++)
            {
                if (!priced.Contains((tier, max, level)))
                    missing.Add(level);
            }
            if (missing.Count > 0)
                errors.Add(new ContentError(MasteryTable, row.Number, "masteryLevelMax",
                    $"mastery {FieldValues.Of(row.Record, "masteryId").Single()} (tier {tier}, maximum level {max}) has no price in {PriceTable} for level {string.Join(", ", missing)}",
                    masteries.SourcePath));
        }
    }

    /// <summary>
    /// Throws unless the field holds exactly one value that parses as an int.
    /// </summary>
    private static int Int(SourceRow row, string field) =>
        int.Parse(FieldValues.Of(row.Record, field).Single(), System.Globalization.CultureInfo.InvariantCulture);
}
