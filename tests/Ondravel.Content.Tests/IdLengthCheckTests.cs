/*
 * Checks that world ids share one length, and that stage ids share one within their world. Worlds
 * and Stages turn short id lists into JSON rows, and the theory writes both tables to a workspace
 * and leaves the sealing and the verdict to AssertSealsOrRefuses.
 */
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tables;
using Ondravel.Content.Tests.Fixtures;

namespace Ondravel.Content.Tests;

/// <summary>World ids, and the stage ids within one world, are ordered as texts, so the tool keeps each list at one length.</summary>
[Collection(ContentStatics.Name)]
public sealed class IdLengthCheckTests
{
    /// <summary>
    /// Order counts, because the first id sets the length: with "1", "2", "10" the fault falls on
    /// row 3.
    /// </summary>
    private static string Worlds(params string[] ids) =>
        "[" + string.Join(",", ids.Select(id => $"{{\"id\":\"{id}\",\"infiniteStageId\":\"\"}}")) + "]";

    /// <summary>
    /// Row numbers run over the whole table, while lengths are compared within a world. In the
    /// long-id case "1001" is row 3 and is held against "101", not against "201" of world 2.
    /// </summary>
    private static string Stages(params (string Id, string World)[] stages) =>
        "[" + string.Join(",", stages.Select(s => $"{{\"id\":\"{s.Id}\",\"worldId\":\"{s.World}\",\"cutSceneId\":-1,\"cutSceneIntroId\":-1}}")) + "]";

    // Columns: case name, world rows, stage rows, the fault that must be named ("" when the content is sound).
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "one length everywhere", Worlds("1", "2"), Stages(("101", "1"), ("102", "1"), ("201", "2")), "" },
        { "worlds may differ from stages, and one world's stages from another's", Worlds("1", "2"), Stages(("101", "1"), ("2001", "2")), "" },
        {
            "a tenth world among one-digit worlds",
            Worlds("1", "2", "10"), Stages(("101", "1")),
            "table StageBalanceData_WorldData, row 3, field id: \"10\" has 2 characters, but the world ids start with \"1\" of 1"
        },
        {
            "a long stage id in a world of short ones",
            Worlds("1", "2"), Stages(("101", "1"), ("201", "2"), ("1001", "1")),
            "table StageBalanceData_StageData, row 3, field id: \"1001\" has 4 characters, but the stage ids of world \"1\" start with \"101\" of 3"
        },
    };

    /// <summary>
    /// Mixed lengths matter because text order puts "10" before "2".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void IdsOfOneListMustShareALength(string name, string worlds, string stages, string expected)
    {
        using var workspace = new ContentWorkspace();
        workspace.Source(IdLengthCheck.WorldTable, worlds);
        workspace.Source(IdLengthCheck.StageTable, stages);
        workspace.AssertSealsOrRefuses(name, expected, IdLengthCheck.WorldTable, IdLengthCheck.StageTable);
    }
}
