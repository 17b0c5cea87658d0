namespace GameData;

/// <summary>One failed table read: which table, from which file, why, and the message that was logged for it.</summary>
public sealed record TableFault(string Table, string FilePath, TableFaultKind Kind, string Message);
