namespace Ondravel.Content.Tables;

/// <summary>The tables the content tool knows: their record types and keys, and the references between them.</summary>
public sealed class TableCatalog
{
    public TableCatalog(IEnumerable<TableDefinition> tables, IEnumerable<TableReference> references)
    {
        Tables = tables.ToList();
        References = references.ToList();
    }

    public IReadOnlyList<TableDefinition> Tables { get; }

    public IReadOnlyList<TableReference> References { get; }

    /// <summary>The definition for a table file name, or null when no table of the game has that name.</summary>
    public TableDefinition? Find(string fileName)
    {
        foreach (TableDefinition table in Tables)
        {
            if (table.Matches(fileName))
                return table;
        }
        return null;
    }
}
