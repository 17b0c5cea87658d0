using System.Globalization;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// Cut-scenes are named two ways: the list names each script by its id, and stages and journal entries name a
/// cut-scene by its number, its row's position in the list counted from 0 (a negative number means none). Every
/// listed script has a source with at least one row, and every number lies inside the list, so no cut-scene the
/// game asks for completes at once without being shown.
/// </summary>
public sealed class CutSceneCheck : ITableCheck
{
    public const string ListTable = "CutScene_CutSceneList";
    public const string ScriptPrefix = "CutScene_";

    // Table, field holding a cut-scene number.
    private static readonly (string Table, string Field)[] s_numbers =
    [
        ("StageBalanceData_StageData", "cutSceneIntroId"),
        ("StageBalanceData_StageData", "cutSceneId"),
        ("Journal_Journal", "cutSceneId"),
    ];

    public void Check(ContentSet content, List<ContentError> errors)
    {
        SourceTable? list = content.Find(ListTable);
        if (list is null)
            return;

        foreach (SourceRow row in list.Rows)
        {
            string id = FieldValues.Of(row.Record, "id").Single();
            SourceTable? script = content.Find(ScriptPrefix + id);
            if (script is null)
                errors.Add(new ContentError(ListTable, row.Number, "id", $"the script {FieldValues.Quote(id)} has no table {ScriptPrefix + id}", list.SourcePath));
            else if (script.Rows.Count == 0)
                errors.Add(new ContentError(script.Name, null, null, "a cut-scene script needs at least one row", script.SourcePath));
        }

        int count = list.Rows.Count;
        foreach ((string tableName, string field) in s_numbers)
        {
            SourceTable? table = content.Find(tableName);
            if (table is null)
                continue;
            foreach (SourceRow row in table.Rows)
            {
                int number = int.Parse(FieldValues.Of(row.Record, field).Single(), CultureInfo.InvariantCulture);
                if (number >= count)
                    errors.Add(new ContentError(tableName, row.Number, field,
                        $"cut-scene {number.ToString(CultureInfo.InvariantCulture)} is past the end of {ListTable}, which lists {count.ToString(CultureInfo.InvariantCulture)} (write -1 for none)",
                        table.SourcePath));
            }
        }
    }
}
