namespace Ondravel.Backend.Storage;

/// <summary>
/// What a board read shows one caller: the board's best rows, best first, the caller's own row (null when it has
/// none) and how many rows stand before it.
/// </summary>
public sealed record BoardView(List<ScoreRow> Top, ScoreRow? Own, int Better);
