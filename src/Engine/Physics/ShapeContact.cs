using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// How two shapes touch: the unit normal from the first to the second, the distance between their surfaces
/// (negative: how deep they overlap) and a point midway between the surfaces.
/// </summary>
internal struct ShapeContact
{
    public Vector2 Normal;
    public float Separation;
    public Vector2 Point;
}
