/*
 * Seals one small shop table at a time with StoreIdCheck as the sole check, then compares the exit
 * code and the error text with what the case expects. Each case builds its rows through Product,
 * and the test writes them into a disposable workspace as the source of the products table. An
 * empty expected fault means the run must return 0; any other text must appear in the errors of a
 * refused run.
 */
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;

namespace Ondravel.Content.Tests;

/// <summary>A real-money shop product must name one of the game's store products, or it could never be bought.</summary>
[Collection(ContentStatics.Name)]
public sealed class StoreIdCheckTests
{
    /// <summary>
    /// The values go into the JSON unescaped, so a case must not pass quotes or backslashes.
    /// </summary>
    private static string Product(string id, string costType, string storeId) =>
        $"{{\"productId\":\"{id}\",\"productCostType\":\"{costType}\",\"storeId\":\"{storeId}\"}}";

    // Columns: case name, the shop rows, the fault that must be named ("" when the content is sound).
    public static TheoryData<string, string, string> Cases => new()
    {
        { "game store ids, and none on a gold product", "[" + Product("A", "CASH", "com.quorvale.ondravel.consumable.tier1.01") + "," + Product("B", "GOLD", "") + "]", "" },
        {
            "a store id of no game product",
            "[" + Product("A", "CASH", "ondravel.gems.small") + "]",
            "table ShopProduct_ProductList, row 1, field storeId: \"ondravel.gems.small\" is not one of the game's store products"
        },
        {
            "a real-money product without one",
            "[" + Product("A", "GOLD", "") + "," + Product("B", "CASH", "") + "]",
            "table ShopProduct_ProductList, row 2, field storeId: a CASH product needs the store id it is sold under"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ShopRowsNameOnlyTheGamesStoreProducts(string name, string products, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(StoreIdCheck.Products, products);
        // The catalog is cut down to the products table, so no other game table needs a source
        // here.
        var catalog = new TableCatalog([GameTables.Catalog.Find(StoreIdCheck.Products)!], []);
        var options = new SealOptions(workspace.Shipped, workspace.Sources, workspace.KeyFile, SealOptions.DefaultProject, "1.0.0", null);

        int exitCode = SealCommand.Run(options, catalog, [new StoreIdCheck()], workspace.Output, workspace.Errors);

        if (expected.Length == 0)
        {
            Assert.True(exitCode == 0, $"{name}: refused\n{workspace.Errors}");
            return;
        }
        Assert.True(exitCode != 0, name + ": sealed");
        // Rows in a fault count from 1: the CASH product without a store id is the second element
        // of its array and is reported as row 2.
        Assert.True(workspace.Errors.ToString().Contains(expected, StringComparison.Ordinal), $"{name}: got\n{workspace.Errors}");
    }
}
