using Ondravel.Content.Tables;

namespace Ondravel.Content;

/// <summary>Every table of the game: file name, record type, key fields, and the references between tables.</summary>
public static class GameTables
{
    public static TableCatalog Catalog { get; } = new([], []);
}
