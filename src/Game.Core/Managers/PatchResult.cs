namespace GameData;

/// <summary>The end of one patch run: its outcome, the text to show on failure, and whether translations came.</summary>
public sealed record PatchResult(PatchOutcome Outcome, string? Error, bool TranslationsDownloaded);
