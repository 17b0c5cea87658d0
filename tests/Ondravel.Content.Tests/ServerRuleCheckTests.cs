/*
 * Feeds ServerRuleCheck small product, unlock and stage tables and expects it to refuse values the
 * server could not evaluate. Product and Unlock build one-row tables from the parts that vary,
 * while the stage table stays the same in all cases. The test seals the three tables with that
 * check alone and compares the exit code and error text with the case.
 */
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;

namespace Ondravel.Content.Tests;

/// <summary>The game server reads video charge times in seconds and evaluates unlock conditions from the tables, so the tool refuses what it cannot read.</summary>
[Collection(ContentStatics.Name)]
public sealed class ServerRuleCheckTests
{
    /// <summary>
    /// Stage conditions refer to the numbering "1-1" and not to the id 101, so "1-1" is found while
    /// "9-9" is refused.
    /// </summary>
    private const string Stages = "[{\"id\":\"101\",\"worldId\":\"1\",\"numbering\":\"1-1\",\"cutSceneId\":-1,\"cutSceneIntroId\":-1}]";

    /// <summary>
    /// The charge time is in seconds: 14400 is four hours. Zero is accepted for a product that
    /// costs GOLD but refused for one that costs AD.
    /// </summary>
    private static string Product(string costType, int seconds) =>
        $"[{{\"productId\":\"P\",\"productCostType\":\"{costType}\",\"adRefreshValue\":{seconds},\"adMaxStackCount\":1}}]";

    /// <summary>
    /// An empty condition is valid and means there is nothing to evaluate. The second parameter is
    /// filled only by the case that adds a level to a stage condition.
    /// </summary>
    private static string Unlock(string condition, string first, string second = "") =>
        $"[{{\"key\":\"Unlock.WORLD.1\",\"unlockId\":1,\"type\":\"WORLD\",\"contentParam\":\"1\",\"conditionDesc\":\"{condition}\",\"conditionDescParam1\":\"{first}\",\"conditionDescParam2\":\"{second}\"}}]";

    // Columns: case name, product rows, unlock rows, the fault that must be named ("" when the content is sound).
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "a video product in seconds, a level condition", Product("AD", 14400), Unlock("${unlock.condition.userlevel}", "5"), "" },
        { "a coin product needs no charge time", Product("GOLD", 0), Unlock("", ""), "" },
        { "a stage condition by numbering", Product("AD", 60), Unlock("${unlock.condition.clearstage.level}", "1-1", "10"), "" },
        { "a video product without a charge time", Product("AD", 0), Unlock("", ""), "row 1, field adRefreshValue: a rewarded-video product needs the seconds" },
        { "an unknown condition", Product("AD", 60), Unlock("${unlock.condition.moon}", ""), "the server knows no unlock condition \"${unlock.condition.moon}\"" },
        { "a level that is no number", Product("AD", 60), Unlock("${unlock.condition.userlevel}", "ten"), "the level \"ten\" is not a whole number above 0" },
        { "a stage that does not exist", Product("AD", 60), Unlock("${unlock.condition.clearstage}", "9-9"), "no stage is numbered \"9-9\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatTheServerEvaluatesMustBeReadable(string name, string products, string unlocks, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(ServerRuleCheck.Products, products);
        workspace.Source(ServerRuleCheck.Unlocks, unlocks);
        workspace.Source(ServerRuleCheck.Stages, Stages);
        // The catalog must list the stage table too, because stage conditions are looked up in it.
        var catalog = new TableCatalog(
            [
                GameTables.Catalog.Find(ServerRuleCheck.Products)!, GameTables.Catalog.Find(ServerRuleCheck.Unlocks)!,
                GameTables.Catalog.Find(ServerRuleCheck.Stages)!,
            ], []);
        var options = new SealOptions(workspace.Shipped, workspace.Sources, workspace.KeyFile, SealOptions.DefaultProject, "1.0.0", null);

        int exitCode = SealCommand.Run(options, catalog, [new ServerRuleCheck()], workspace.Output, workspace.Errors);

        if (expected.Length == 0)
        {
            Assert.True(exitCode == 0, $"{name}: refused\n{workspace.Errors}");
            return;
        }
        Assert.True(exitCode != 0, name + ": sealed");
        // The expected text is only a fragment of the message, so several cases leave out the
        // table name or row.
        Assert.True(workspace.Errors.ToString().Contains(expected, StringComparison.Ordinal), $"{name}: got\n{workspace.Errors}");
    }
}
