using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// An overlap query's shape made ready to be tested against many discs: its core (a point, a segment or a
/// rectangle in its own frame) worked out once, so each disc costs a few multiplications rather than a general
/// contact test (a capsule's goes through the separating-axis search, a turned box's normalises its edges each
/// time). A shape that is none of these (a flat or sheared box) takes the general test.
/// </summary>
internal readonly struct QueryCore
{
    private const float Epsilon = 1e-7f;

    private readonly Shape _shape;
    private readonly CoreKind _kind;
    private readonly Vector2 _origin;
    private readonly Vector2 _u;
    private readonly Vector2 _v;
    private readonly float _halfU;
    private readonly float _halfV;

    public QueryCore(in Shape shape)
    {
        _shape = shape;
        _kind = shape.Count switch
        {
            1 => CoreKind.Point,
            2 => CoreKind.Segment,
            _ => CoreKind.General,
        };
        if (shape.Count != 4)
            return;
        // The same frame the box-circle contact works in, and the same test for a box it cannot handle.
        Vector2 edgeU = shape.P1 - shape.P0;
        Vector2 edgeV = shape.P3 - shape.P0;
        float lengthU = edgeU.Length();
        float lengthV = edgeV.Length();
        if (lengthU < Epsilon || lengthV < Epsilon || MathF.Abs(Vector2.Dot(edgeU, edgeV)) > 1e-4f * lengthU * lengthV)
            return;
        _kind = CoreKind.Rectangle;
        _origin = (shape.P0 + shape.P2) * 0.5f;
        _u = edgeU / lengthU;
        _v = edgeV / lengthV;
        _halfU = lengthU * 0.5f;
        _halfV = lengthV * 0.5f;
    }

    /// <summary>How far the disc's surface is from the shape's (negative when they overlap).</summary>
    public float Separation(Vector2 center, float radius)
    {
        switch (_kind)
        {
            case CoreKind.Point:
                return Vector2.Distance(center, _shape.P0) - _shape.Radius - radius;
            case CoreKind.Segment:
                return Vector2.Distance(center, ShapeTests.ClosestOnSegment(center, _shape.P0, _shape.P1)) - _shape.Radius - radius;
            case CoreKind.Rectangle:
            {
                Vector2 rel = center - _origin;
                float px = Vector2.Dot(rel, _u);
                float py = Vector2.Dot(rel, _v);
                float outU = MathF.Abs(px) - _halfU;
                float outV = MathF.Abs(py) - _halfV;
                if (outU <= 0f && outV <= 0f)
                    return MathF.Max(outU, outV) - radius; // inside: out through the nearest face
                float du = MathF.Max(outU, 0f), dv = MathF.Max(outV, 0f);
                return MathF.Sqrt(du * du + dv * dv) - radius;
            }
            default:
                return ShapeTests.Contact(_shape, Shape.Circle(center, radius)).Separation;
        }
    }

    private enum CoreKind : byte
    {
        Point,
        Segment,
        Rectangle,
        General,
    }
}
