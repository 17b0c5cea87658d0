namespace Ondravel.Content.Tables;

/// <summary>A table read from its source file: its name, what it is, where it came from and its rows.</summary>
public sealed record SourceTable(string Name, TableDefinition Definition, string SourcePath, IReadOnlyList<SourceRow> Rows);
