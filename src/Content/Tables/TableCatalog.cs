namespace Ondravel.Content.Tables;

/// <summary>The tables the content tool knows: their record types and keys, and the references between them.</summary>
public sealed class TableCatalog
{
    public TableCatalog(IEnumerable<TableDefinition> tables, IEnumerable<TableReference> references)
    {
        Tables = tables.ToList();
        References = references.ToList();
        foreach (TableReference reference in References)
        {
            RequireField(reference, reference.Table, reference.Field);
            RequireField(reference, reference.TargetTable, reference.TargetField);
        }
    }

    public IReadOnlyList<TableDefinition> Tables { get; }

    public IReadOnlyList<TableReference> References { get; }

    private TableDefinition RequireTable(TableReference reference, string name) =>
        Tables.FirstOrDefault(t => t.Name == name)
        ?? throw new ArgumentException($"reference {reference} names table {name}, which the catalog does not hold");

    private void RequireField(TableReference reference, string table, string field)
    {
        if (RequireTable(reference, table).Record.FindFieldByName(field) is null)
            throw new ArgumentException($"reference {reference} names field {field}, which table {table} does not have");
    }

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
