namespace Ondravel.Content.Tables;

/// <summary>
/// A field of one table whose values must be keys of another table: every value of <see cref="Field"/> in
/// <see cref="Table"/> (each element, for a repeated field) must occur as <see cref="TargetField"/> in
/// <see cref="TargetTable"/>. Values listed in <see cref="Ignored"/> (such as 0 or -1 for "none") are not looked up.
/// </summary>
public sealed record TableReference(string Table, string Field, string TargetTable, string TargetField, params string[] Ignored);
