/*
 * Walks each table once, remembering the first row that used each key and reporting later rows
 * that repeat it; tables without key fields are skipped.
 */
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>No two rows of a keyed table share a key: the game would keep only one of them, silently.</summary>
public sealed class DuplicateKeyCheck : ITableCheck
{
    public void Check(ContentSet content, List<ContentError> errors)
    {
        foreach (SourceTable table in content.Tables)
        {
            IReadOnlyList<string> keyFields = table.Definition.KeyFields;
            if (keyFields.Count == 0)
                continue;
            var firstRow = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (SourceRow row in table.Rows)
            {
                string key = FieldValues.KeyOf(row.Record, keyFields);
                // The first row stays the reference: if rows 2, 5 and 9 share a key, 5 and 9 are
                // reported, both pointing to 2.
                if (firstRow.TryGetValue(key, out int first))
                    errors.Add(new ContentError(table.Name, row.Number, string.Join("+", keyFields),
                        $"duplicate key {key}, already used by row {first}", table.SourcePath));
                else
                    firstRow.Add(key, row.Number);
            }
        }
    }
}
