namespace Ondravel.Engine;

/// <summary>Yield to go on right after the next physics step (no step runs while the time scale is 0).</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>A shared instance: the wait carries no state.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
