namespace Ondravel.Engine;

/// <summary>Yield to go on in the end-of-frame phase of this frame (after drawing).</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance: the wait carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
