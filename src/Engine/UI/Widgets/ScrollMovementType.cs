namespace Ondravel.Engine.UI;

/// <summary>Whether a <see cref="ScrollRect"/>'s content may leave its viewport.</summary>
public enum ScrollMovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content stops at its edges: it never shows empty space past them (default).</summary>
    Clamped,
}
