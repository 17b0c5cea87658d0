using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// A collider in world space as a convex core grown by a radius: one point (circle), a segment (capsule) or four
/// corners (box, radius 0). Every pair test works on this one form.
/// </summary>
internal struct Shape
{
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;

    /// <summary>1, 2 or 4 core points.</summary>
    public int Count;

    public float Radius;

    /// <summary>A box whose edges follow the world axes (P0 is its lower-left corner, P2 its upper-right).</summary>
    public bool AxisAligned;

    public Vector2 Min;
    public Vector2 Max;

    public static Shape Circle(Vector2 center, float radius)
    {
        var s = new Shape { P0 = center, P1 = center, P2 = center, P3 = center, Count = 1, Radius = radius };
        s.ComputeBounds();
        return s;
    }

    public static Shape Capsule(Vector2 a, Vector2 b, float radius)
    {
        if (Vector2.DistanceSquared(a, b) < 1e-10f)
            return Circle((a + b) * 0.5f, radius);
        var s = new Shape { P0 = a, P1 = b, P2 = b, P3 = a, Count = 2, Radius = radius };
        s.ComputeBounds();
        return s;
    }

    /// <summary>A box from its four corners in order around it.</summary>
    public static Shape Box(Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3, bool axisAligned)
    {
        var s = new Shape { P0 = c0, P1 = c1, P2 = c2, P3 = c3, Count = 4, Radius = 0f, AxisAligned = axisAligned };
        s.ComputeBounds();
        if (axisAligned)
        {
            // Keep the aligned box's corners as min, (max x, min y), max, (min x, max y) whatever the mirroring.
            s.P0 = s.Min;
            s.P1 = new Vector2(s.Max.X, s.Min.Y);
            s.P2 = s.Max;
            s.P3 = new Vector2(s.Min.X, s.Max.Y);
        }
        return s;
    }

    public void Translate(Vector2 by)
    {
        P0 += by;
        P1 += by;
        P2 += by;
        P3 += by;
        Min += by;
        Max += by;
    }

    public readonly Vector2 Point(int i) => i switch
    {
        0 => P0,
        1 => P1,
        2 => P2,
        _ => P3,
    };

    public readonly Vector2 Center => Count switch
    {
        1 => P0,
        2 => (P0 + P1) * 0.5f,
        _ => (P0 + P2) * 0.5f,
    };

    private void ComputeBounds()
    {
        Vector2 min = Vector2.Min(Vector2.Min(P0, P1), Vector2.Min(P2, P3));
        Vector2 max = Vector2.Max(Vector2.Max(P0, P1), Vector2.Max(P2, P3));
        var r = new Vector2(Radius, Radius);
        Min = min - r;
        Max = max + r;
    }
}
