/*
 * Keeps source tables in a dictionary keyed by case-sensitive name, so listing order comes from
 * sorting, not from insertion.
 */
namespace Ondravel.Content.Tables;

/// <summary>Every table read from the sources, by file name.</summary>
public sealed class ContentSet
{
    private readonly Dictionary<string, SourceTable> _tables = new(StringComparer.Ordinal);

    public ContentSet(TableCatalog catalog) => Catalog = catalog;

    public TableCatalog Catalog { get; }

    public IEnumerable<SourceTable> Tables => _tables.Values.OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// Throws ArgumentException when a table of that name is already held.
    /// </summary>
    public void Add(SourceTable table) => _tables.Add(table.Name, table);

    public SourceTable? Find(string name) => _tables.GetValueOrDefault(name);
}
