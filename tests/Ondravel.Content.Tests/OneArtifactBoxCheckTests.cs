/*
 * Runs the sealing tool over one table of inline JSON rows to see whether OneArtifactBoxCheck lets
 * a reward list through. A case from Cases is written into a fresh ContentWorkspace, sealed with
 * that single check, and judged by the exit code and the text left in workspace.Errors. Box and
 * Coin build single rewards, and Row joins them into one product's list.
 */
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;

namespace Ondravel.Content.Tests;

/// <summary>A reward list may hand out one artifact box: a second one would be granted without its opening shown.</summary>
[Collection(ContentStatics.Name)]
public sealed class OneArtifactBoxCheckTests
{
    private const string Table = "ShopProduct_ProductReward";

    private static string Box(string id) => $"{{\"rewardType\":\"ARTIFACTBOX\",\"rewardParameter1\":\"{id}\",\"rewardParameter2\":1}}";

    private static string Coin => "{\"rewardType\":\"CURRENCY\",\"rewardParameter1\":\"COIN\",\"rewardParameter2\":100}";

    private static string Row(string id, params string[] rewards) =>
        $"{{\"productRewardId\":\"{id}\",\"productReward\":[{string.Join(",", rewards)}]}}";

    // Columns: case name, the table's rows, the fault that must be named ("" when the content is sound).
    public static TheoryData<string, string, string> Cases => new()
    {
        { "one box beside gold in each list", "[" + Row("A", Coin, Box("BOX_1")) + "," + Row("B", Box("BOX_2")) + "]", "" },
        {
            "two boxes in one list",
            "[" + Row("A", Box("BOX_1")) + "," + Row("B", Box("BOX_1"), Coin, Box("BOX_2")) + "]",
            "table ShopProduct_ProductReward, row 2, field productReward: 2 ARTIFACTBOX rewards in one list"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoRewardListHandsOutMoreThanOneBox(string name, string rows, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(Table, rows);
        var catalog = new TableCatalog([GameTables.Catalog.Find(Table)!], []);
        var options = new SealOptions(workspace.Shipped, workspace.Sources, workspace.KeyFile, SealOptions.DefaultProject, "1.0.0", null);

        int exitCode = SealCommand.Run(options, catalog, [new OneArtifactBoxCheck()], workspace.Output, workspace.Errors);

        // An empty expectation marks sound content, which must seal with exit code 0. The return
        // matters, because the next assertion demands a refusal.
        if (expected.Length == 0)
        {
            Assert.True(exitCode == 0, $"{name}: refused\n{workspace.Errors}");
            return;
        }
        Assert.True(exitCode != 0, name + ": sealed with two boxes in one list");
        // Rows in the message count from 1. In the faulty case product B is row 2 and holds box,
        // coin, box, so two boxes must be counted even when they are not neighbours.
        Assert.True(workspace.Errors.ToString().Contains(expected, StringComparison.Ordinal), $"{name}: got\n{workspace.Errors}");
    }
}
