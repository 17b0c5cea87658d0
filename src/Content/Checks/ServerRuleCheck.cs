/*
 * Reports table rows that the server's own rules would refuse, adding to the shared error list and
 * changing nothing else. Check passes over the shop products first, then gathers the stage
 * numberings into a set, then tests each unlock row against that set and against IsLevel. The
 * stages must be gathered before the unlock loop, which looks them up.
 */
using System.Globalization;
using GameData;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// What the game server evaluates from the tables: every rewarded-video product returns a charge after a
/// positive number of seconds, and every unlock condition is one the server knows, with parameters it can read
/// (a level as a whole number, a stage by its numbering).
/// </summary>
public sealed class ServerRuleCheck : ITableCheck
{
    public const string Products = "ShopProduct_ProductList";
    public const string Unlocks = "ContentsUnlock_ContentsUnlock";
    public const string Stages = "StageBalanceData_StageData";

    private const string Level = "${unlock.condition.userlevel}";
    private const string Stage = "${unlock.condition.clearstage}";
    private const string StageAndLevel = "${unlock.condition.clearstage.level}";
    private const string Shop = "${unlock.condition.shop}";

    public void Check(ContentSet content, List<ContentError> errors)
    {
        if (content.Find(Products) is { } products)
        {
            foreach (SourceRow row in products.Rows)
            {
                // Rows with another cost type are skipped whatever their refresh value; for an Ad
                // row 0 and -5 are reported, 1 passes.
                if (row.Record is ProductList { ProductCostType: ProductList.Types.CostType.Ad } product && product.AdRefreshValue <= 0)
                    errors.Add(new ContentError(Products, row.Number, "adRefreshValue",
                        $"a rewarded-video product needs the seconds one charge takes to return, above 0, not {product.AdRefreshValue}",
                        products.SourcePath));
            }
        }

        SourceTable? unlocks = content.Find(Unlocks);
        // Product errors found above stay in the list; only the unlock pass is skipped.
        if (unlocks is null)
            return;
        // Stays empty when the stage table is absent, so each unlock row that names a stage is
        // then reported.
        var numberings = new HashSet<string>(StringComparer.Ordinal);
        if (content.Find(Stages) is { } stages)
        {
            foreach (SourceRow row in stages.Rows)
                numberings.Add(FieldValues.Of(row.Record, "numbering").Single());
        }
        foreach (SourceRow row in unlocks.Rows)
        {
            string condition = FieldValues.Of(row.Record, "conditionDesc").Single();
            string first = FieldValues.Of(row.Record, "conditionDescParam1").Single();
            string second = FieldValues.Of(row.Record, "conditionDescParam2").Single();
            // Yields at most one fault per row: with both parameters bad, StageAndLevel reports
            // only the stage, because the level is tested after the stage is found.
            string? fault = condition switch
            {
                "" or Shop => null,
                Level => IsLevel(first) ? null : $"the level {FieldValues.Quote(first)} is not a whole number above 0",
                Stage => numberings.Contains(first) ? null : $"no stage is numbered {FieldValues.Quote(first)}",
                StageAndLevel => !numberings.Contains(first) ? $"no stage is numbered {FieldValues.Quote(first)}"
                    : IsLevel(second) ? null : $"the level {FieldValues.Quote(second)} is not a whole number above 0",
                _ => $"the server knows no unlock condition {FieldValues.Quote(condition)}",
            };
            if (fault is not null)
                errors.Add(new ContentError(Unlocks, row.Number, "conditionDesc", fault, unlocks.SourcePath));
        }
    }

    /// <summary>
    /// Surrounding spaces and a leading sign are accepted, so " 5 " and "+5" pass; "0", "-3",
    /// "1.5", an empty text and "2147483648", which overflows int, do not.
    /// </summary>
    private static bool IsLevel(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && level > 0;
}
