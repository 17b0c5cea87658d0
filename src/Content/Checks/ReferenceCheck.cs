using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// Every reference of the catalog resolves: a value that names a row of another table names one that exists.
/// A reference is checked once both of its tables have sources.
/// </summary>
public sealed class ReferenceCheck : ITableCheck
{
    public void Check(ContentSet content, List<ContentError> errors)
    {
        foreach (TableReference reference in content.Catalog.References)
        {
            SourceTable? target = content.Find(reference.TargetTable);
            if (target is null)
                continue;
            var known = new HashSet<string>(StringComparer.Ordinal);
            foreach (SourceRow row in target.Rows)
                known.UnionWith(FieldValues.Of(row.Record, reference.TargetField));

            foreach (SourceTable table in SourcesOf(content, reference.Table))
            {
                foreach (SourceRow row in table.Rows)
                {
                    foreach (string value in FieldValues.Of(row.Record, reference.Field))
                    {
                        if (known.Contains(value) || Array.IndexOf(reference.Ignored, value) >= 0)
                            continue;
                        errors.Add(new ContentError(table.Name, row.Number, reference.Field,
                            $"{FieldValues.Quote(value)} is not a {reference.TargetField} of table {reference.TargetTable}",
                            table.SourcePath));
                    }
                }
            }
        }
    }

    // A reference may start from a family of tables (every cut-scene script, say).
    private static IEnumerable<SourceTable> SourcesOf(ContentSet content, string tableName)
    {
        foreach (SourceTable table in content.Tables)
        {
            if (tableName.EndsWith('_') ? table.Name.StartsWith(tableName, StringComparison.Ordinal) : table.Name == tableName)
                yield return table;
        }
    }
}
