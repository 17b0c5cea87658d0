using Google.Protobuf.Reflection;

namespace Ondravel.Content.Tables;

/// <summary>
/// One table the game reads: its file name (or, for families such as the translations, the name up to the
/// part that varies, ending in "_"), its record type, and the fields that together make a row's key.
/// </summary>
public sealed class TableDefinition
{
    public TableDefinition(string name, MessageDescriptor record, params string[] keyFields)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Record = record ?? throw new ArgumentNullException(nameof(record));
        foreach (string field in keyFields)
        {
            if (record.FindFieldByName(field) is null)
                throw new ArgumentException($"{record.FullName} has no field \"{field}\" to key table {name} by", nameof(keyFields));
        }
        KeyFields = keyFields;
    }

    /// <summary>The file name, or a family's common start when <see cref="IsFamily"/>.</summary>
    public string Name { get; }

    public MessageDescriptor Record { get; }

    /// <summary>Fields whose values together must be unique across the rows; empty for an unkeyed table.</summary>
    public IReadOnlyList<string> KeyFields { get; }

    /// <summary>A family covers every file name that starts with <see cref="Name"/> (which ends in "_").</summary>
    public bool IsFamily => Name.EndsWith('_');

    public bool Matches(string fileName) =>
        IsFamily
            ? fileName.Length > Name.Length && fileName.StartsWith(Name, StringComparison.Ordinal)
            : string.Equals(fileName, Name, StringComparison.Ordinal);
}
