namespace Ondravel.Engine.Logging;

/// <summary>One error that escaped the game's code: where it happened, the error, and the metadata of that moment.</summary>
public sealed record CrashReport(string Where, Exception Error, IReadOnlyDictionary<string, string> Metadata);
