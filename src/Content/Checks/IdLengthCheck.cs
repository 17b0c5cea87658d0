using System.Globalization;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// The game orders worlds, and the stages of each world, by their ids as texts ("10" before "9"), so every id of
/// one list must have one length for that order to be the numeric one a player expects. The list's first row
/// sets the length; every row that differs is named.
/// </summary>
public sealed class IdLengthCheck : ITableCheck
{
    public const string WorldTable = "StageBalanceData_WorldData";
    public const string StageTable = "StageBalanceData_StageData";

    public void Check(ContentSet content, List<ContentError> errors)
    {
        if (content.Find(WorldTable) is { } worlds)
            CheckList(worlds, worlds.Rows, "world ids", errors);

        if (content.Find(StageTable) is not { } stages)
            return;
        var byWorld = new Dictionary<string, List<SourceRow>>(StringComparer.Ordinal);
        foreach (SourceRow row in stages.Rows)
        {
            string world = FieldValues.Of(row.Record, "worldId").Single();
            if (!byWorld.TryGetValue(world, out List<SourceRow>? list))
                byWorld.Add(world, list = new List<SourceRow>());
            list.Add(row);
        }
        foreach ((string world, List<SourceRow> rows) in byWorld)
            CheckList(stages, rows, "stage ids of world " + FieldValues.Quote(world), errors);
    }

    private static void CheckList(SourceTable table, IReadOnlyList<SourceRow> rows, string list, List<ContentError> errors)
    {
        if (rows.Count == 0)
            return;
        string first = FieldValues.Of(rows[0].Record, "id").Single();
        foreach (SourceRow row in rows)
        {
            string id = FieldValues.Of(row.Record, "id").Single();
            if (id.Length == first.Length)
                continue;
            errors.Add(new ContentError(table.Name, row.Number, "id",
                string.Format(CultureInfo.InvariantCulture,
                    "{0} has {1} characters, but the {2} start with {3} of {4}; ids are ordered as texts, so one list needs one length",
                    FieldValues.Quote(id), id.Length, list, FieldValues.Quote(first), first.Length),
                table.SourcePath));
        }
    }
}
