using System.Numerics;
using System.Runtime.InteropServices;
using RlColor = Raylib_cs.Color;

namespace Ondravel.Engine.Desktop;

/// <summary>One corner of a sprite quad as the layer's vertex buffer holds it: place, texture place, effect (in the normal), tint.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct SpriteVertex
{
    // raylib's batch puts every vertex at its current depth, which starts here; the 2-D view ignores it.
    private const float Depth = -1f + 1f / 20000f;

    private readonly float _x, _y, _z, _u, _v, _nx, _ny, _nz;
    private readonly RlColor _color;

    public SpriteVertex(Vector2 at, Vector2 uv, Vector3 normal, RlColor color)
    {
        (_x, _y, _z) = (at.X, at.Y, Depth);
        (_u, _v) = (uv.X, uv.Y);
        (_nx, _ny, _nz) = (normal.X, normal.Y, normal.Z);
        _color = color;
    }

    public Vector2 Position => new(_x, _y);

    public Vector2 TexCoord => new(_u, _v);

    public Vector3 Normal => new(_nx, _ny, _nz);

    public RlColor Color => _color;
}
