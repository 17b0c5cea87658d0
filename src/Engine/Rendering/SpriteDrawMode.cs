namespace Ondravel.Engine.Rendering;

/// <summary>How a sprite renderer sizes its sprite.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite's own size, scaled by the transform.</summary>
    Simple,

    /// <summary>Drawn to <see cref="SpriteRenderer.Size"/> (scaled by the transform), its nine-slice border kept at its size.</summary>
    Sliced,
}
