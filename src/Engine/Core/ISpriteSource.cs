using System.Numerics;

namespace Ondravel.Engine;

/// <summary>
/// A picture as both picture stacks see it (the interface's images and the world's sprites): its size in pixels
/// (one pixel is one canvas unit at native size), its nine-slice border, and where the renderer finds its pixels: a
/// PNG under the assets folder, or pixels made in code. It lives in the core so that the interface and rendering
/// can share pictures, and the desktop one texture cache, without naming each other.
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
