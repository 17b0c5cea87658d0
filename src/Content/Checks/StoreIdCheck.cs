using Ondravel.Content.Tables;
using Ondravel.Schema;

namespace Ondravel.Content.Checks;

/// <summary>
/// A real-money shop product is sold through the store by its store id, and the game registers only its own
/// store products: a shop row that names another id could never be bought, and a CASH row without one neither.
/// </summary>
public sealed class StoreIdCheck : ITableCheck
{
    public const string Products = "ShopProduct_ProductList";

    private static readonly HashSet<string> s_known = new(StoreProductIds.Consumable, StringComparer.Ordinal);

    public void Check(ContentSet content, List<ContentError> errors)
    {
        if (content.Find(Products) is not { } products)
            return;
        foreach (SourceRow row in products.Rows)
        {
            string storeId = FieldValues.Of(row.Record, "storeId").Single();
            bool cash = row.Record is GameData.ProductList { ProductCostType: GameData.ProductList.Types.CostType.Cash };
            string? fault = storeId.Length == 0
                ? cash ? "a CASH product needs the store id it is sold under" : null
                : s_known.Contains(storeId) ? null
                : $"{FieldValues.Quote(storeId)} is not one of the game's store products (com.quorvale.ondravel.consumable.tier1.01 and the others the purchase manager registers)";
            if (fault is not null)
                errors.Add(new ContentError(Products, row.Number, "storeId", fault, products.SourcePath));
        }
    }
}
