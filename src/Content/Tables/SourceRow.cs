using Google.Protobuf;

namespace Ondravel.Content.Tables;

/// <summary>One parsed row of a source file and where it stands (1-based, as a person counts rows).</summary>
public sealed record SourceRow(int Number, IMessage Record);
