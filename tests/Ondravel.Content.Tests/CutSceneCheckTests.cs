/*
 * Runs the whole seal command on small made-up tables and checks how cut-scene numbers and scripts
 * are judged. Each case writes its sources into a temporary workspace, seals them with every
 * content check switched on, and reads the exit code and the error text. A sound case must exit
 * with 0, and a broken one must name exactly one fault.
 */
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;

namespace Ondravel.Content.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ContentStatics.Name)]
public sealed class CutSceneCheckTests
{
    /// <summary>
    /// Numbers count from zero: 0 is "intro", 1 is "gate", and 2 is the first past the end.
    /// </summary>
    private const string List = """[ { "id": "intro" }, { "id": "gate" } ]""";
    private const string Script = """[ { "order": 1, "scene": "Dialog" }, { "order": 2, "text": "${line}" } ]""";

    // Columns: case name, the sources (table, rows), the fault that must be named, or "" when the content is sound.
    public static TheoryData<string, (string Table, string Rows)[], string> Cases => new()
    {
        {
            "stage numbers inside the list, and -1 for none",
            [
                ("CutScene_intro", Script), ("CutScene_gate", Script),
                ("StageBalanceData_StageData", """[ { "id": "101", "cutSceneIntroId": 1, "cutSceneId": -1 } ]"""),
                ("Journal_Journal", """[ { "journalId": 1, "cutSceneId": 0 } ]"""),
            ],
            ""
        },
        {
            "a stage number past the list",
            [
                ("CutScene_intro", Script), ("CutScene_gate", Script),
                ("StageBalanceData_StageData", """[ { "id": "101", "cutSceneIntroId": -1, "cutSceneId": 2 } ]"""),
            ],
            "table StageBalanceData_StageData, row 1, field cutSceneId: cut-scene 2 is past the end of CutScene_CutSceneList"
        },
        {
            "a journal entry without field 10 names the introduction, which must exist",
            [("CutScene_gate", Script), ("Journal_Journal", """[ { "journalId": 1 } ]""")],
            "table CutScene_CutSceneList, row 1, field id: the script \"intro\" has no table CutScene_intro"
        },
        {
            "a script without rows",
            [("CutScene_intro", Script), ("CutScene_gate", "[]")],
            "table CutScene_gate: a cut-scene script needs at least one row"
        },
    };

    /// <summary>
    /// In the journal case cutSceneId is left out and counts as 0, which points to "intro"; with no
    /// CutScene_intro source, the fault is reported against the list's first row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void CutSceneNumbersAndScriptsAreChecked(string name, (string Table, string Rows)[] sources, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(CutSceneCheck.ListTable, List);
        // The list is the same in every case, so only these rows decide the outcome.
        foreach ((string table, string rows) in sources)
            workspace.Source(table, rows);
        // A catalog cut down to the tables the cases use, so that the rest of the game's tables
        // need no sources.
        var catalog = new TableCatalog(
            [
                GameTables.Catalog.Find(CutSceneCheck.ListTable)!, GameTables.Catalog.Find("CutScene_intro")!,
                GameTables.Catalog.Find("StageBalanceData_StageData")!, GameTables.Catalog.Find("Journal_Journal")!,
            ],
            []);
        var options = new SealOptions(workspace.Shipped, workspace.Sources, workspace.KeyFile, SealOptions.DefaultProject, "1.0.0", null);

        int exitCode = SealCommand.Run(options, catalog, ContentChecks.All, workspace.Output, workspace.Errors);

        if (expected.Length == 0)
        {
            // The captured errors go into the failure message, since an exit code alone would not
            // say which check objected.
            Assert.True(exitCode == 0, $"{name}: sound content was refused:\n{workspace.Errors}");
            return;
        }
        // Keeps only lines with a content-check code, so other output does not count as a fault.
        string[] faults = workspace.Errors.ToString().Split('\n').Where(l => l.Contains("error ONDC1")).ToArray();
        // Exactly one is required: a case that sets off a second fault fails even when the
        // expected one is there.
        Assert.True(exitCode != 0 && faults.Length == 1 && faults[0].Contains(expected, StringComparison.Ordinal),
            $"{name}: expected one fault with \"{expected}\", got:\n{workspace.Errors}");
    }
}
