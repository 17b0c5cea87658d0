namespace GameData;

/// <summary>How a patch run ended.</summary>
public enum PatchOutcome
{
    /// <summary>Every needed table was downloaded (or none was needed) and the local revisions were saved.</summary>
    Completed,

    /// <summary>The run stopped on an error; nothing was saved and the next run fetches the same files again.</summary>
    Failed,

    /// <summary>Downloads of another run were still going; this run did nothing.</summary>
    AlreadyRunning,

    /// <summary>The run was stopped from outside.</summary>
    Cancelled,
}
