using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// A picture an <see cref="Image"/> shows: its size in pixels (one pixel is one canvas unit at native size), its
/// nine-slice border, and where the renderer finds its pixels: a PNG under the assets folder, or pixels made in
/// code. <see cref="UISprite"/> is the interface's own; the world's sprites can offer the same.
/// </summary>
public interface ISpriteSource
{
    string Name { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top (zero: no slicing).</summary>
    Vector4 Border { get; }

    /// <summary>Resource path of a PNG under the assets folder (without ".png"), or null for pixels made in code.</summary>
    string? ResourcePath { get; }

    /// <summary>RGBA, 8 bits a channel, rows from the top, when made in code; empty otherwise.</summary>
    ReadOnlyMemory<byte> Pixels { get; }
}
