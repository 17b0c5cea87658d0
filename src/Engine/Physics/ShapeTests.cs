using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ondravel.Engine.Physics;

/// <summary>
/// The narrow phase: the contact between two shapes. Circle pairs, aligned box pairs and circle-box pairs have
/// their own short paths; everything else (capsules, turned boxes) goes through one general test on the convex
/// cores: a separating-axis test tells whether the cores overlap (and by how much along which axis), and when
/// they do not, the closest pair of core edges gives the distance.
/// </summary>
internal static class ShapeTests
{
    private const float Epsilon = 1e-7f;

    public static ShapeContact Contact(in Shape a, in Shape b)
    {
        if (a.Count == 1 && b.Count == 1)
            return CircleCircle(a.P0, a.Radius, b.P0, b.Radius);
        if (a.AxisAligned && b.AxisAligned)
            return AlignedBoxes(a, b);
        if (a.Count == 4 && b.Count == 1)
            return BoxCircle(a, b.P0, b.Radius);
        if (a.Count == 1 && b.Count == 4)
        {
            ShapeContact flipped = BoxCircle(b, a.P0, a.Radius);
            flipped.Normal = -flipped.Normal;
            return flipped;
        }
        return General(a, b);
    }

    /// <summary>Whether the shapes touch or overlap (queries).</summary>
    public static bool Overlaps(in Shape a, in Shape b)
    {
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y)
            return false;
        return Contact(a, b).Separation <= 0f;
    }

    public static ShapeContact CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb)
    {
        Vector2 d = cb - ca;
        ShapeContact c;
        c.Separation = CircleGap(d, d.LengthSquared(), ra, rb, out c.Normal);
        c.Point = ca + c.Normal * (ra + c.Separation * 0.5f);
        return c;
    }

    /// <summary>
    /// The distance between the surfaces of two discs and the unit normal from the first to the second, given
    /// <paramref name="d"/>, the second centre less the first, and its squared length (which the caller has at hand).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float CircleGap(Vector2 d, float distanceSquared, float ra, float rb, out Vector2 normal)
    {
        if (distanceSquared > Epsilon)
        {
            float distance = MathF.Sqrt(distanceSquared);
            normal = d / distance;
            return distance - ra - rb;
        }
        // Two centres on one spot: any direction separates them; x keeps it repeatable.
        normal = Vector2.UnitX;
        return -(ra + rb);
    }

    private static ShapeContact AlignedBoxes(in Shape a, in Shape b)
    {
        // Corners P0 (min) and P2 (max) of both boxes.
        float overlapX = MathF.Min(a.P2.X, b.P2.X) - MathF.Max(a.P0.X, b.P0.X);
        float overlapY = MathF.Min(a.P2.Y, b.P2.Y) - MathF.Max(a.P0.Y, b.P0.Y);
        Vector2 delta = b.Center - a.Center;
        ShapeContact c;
        if (overlapX > 0f && overlapY > 0f)
        {
            if (overlapX < overlapY)
            {
                c.Normal = new Vector2(delta.X < 0f ? -1f : 1f, 0f);
                c.Separation = -overlapX;
            }
            else
            {
                c.Normal = new Vector2(0f, delta.Y < 0f ? -1f : 1f);
                c.Separation = -overlapY;
            }
            c.Point = new Vector2(
                (MathF.Max(a.P0.X, b.P0.X) + MathF.Min(a.P2.X, b.P2.X)) * 0.5f,
                (MathF.Max(a.P0.Y, b.P0.Y) + MathF.Min(a.P2.Y, b.P2.Y)) * 0.5f);
            return c;
        }
        // Apart (or touching): the closest points lie on facing edges, or mid-way along a shared span.
        ClosestOnAxis(a.P0.X, a.P2.X, b.P0.X, b.P2.X, out float ax, out float bx);
        ClosestOnAxis(a.P0.Y, a.P2.Y, b.P0.Y, b.P2.Y, out float ay, out float by);
        return FromClosestPoints(new Vector2(ax, ay), 0f, new Vector2(bx, by), 0f, delta);
    }

    private static void ClosestOnAxis(float aMin, float aMax, float bMin, float bMax, out float a, out float b)
    {
        if (aMax < bMin)
        {
            a = aMax;
            b = bMin;
        }
        else if (bMax < aMin)
        {
            a = aMin;
            b = bMax;
        }
        else
        {
            a = b = (MathF.Max(aMin, bMin) + MathF.Min(aMax, bMax)) * 0.5f;
        }
    }

    /// <summary>A box against a circle, worked out in the box's own frame; the normal points from box to circle.</summary>
    private static ShapeContact BoxCircle(in Shape box, Vector2 center, float radius)
    {
        Vector2 origin = (box.P0 + box.P2) * 0.5f;
        Vector2 edgeU = box.P1 - box.P0;
        Vector2 edgeV = box.P3 - box.P0;
        float lengthU = edgeU.Length();
        float lengthV = edgeV.Length();
        if (lengthU < Epsilon || lengthV < Epsilon || MathF.Abs(Vector2.Dot(edgeU, edgeV)) > 1e-4f * lengthU * lengthV)
            return General(box, Shape.Circle(center, radius)); // flat or sheared box
        Vector2 u = edgeU / lengthU;
        Vector2 v = edgeV / lengthV;
        float hu = lengthU * 0.5f;
        float hv = lengthV * 0.5f;
        Vector2 rel = center - origin;
        float px = Vector2.Dot(rel, u);
        float py = Vector2.Dot(rel, v);
        ShapeContact c;
        if (MathF.Abs(px) <= hu && MathF.Abs(py) <= hv)
        {
            // Centre inside the box: out through the nearest face.
            float dx = hu - MathF.Abs(px);
            float dy = hv - MathF.Abs(py);
            Vector2 surface;
            if (dx < dy)
            {
                c.Normal = px < 0f ? -u : u;
                c.Separation = -(dx + radius);
                surface = origin + c.Normal * hu + v * py;
            }
            else
            {
                c.Normal = py < 0f ? -v : v;
                c.Separation = -(dy + radius);
                surface = origin + c.Normal * hv + u * px;
            }
            c.Point = surface + c.Normal * (c.Separation * 0.5f);
            return c;
        }
        float qx = Math.Clamp(px, -hu, hu);
        float qy = Math.Clamp(py, -hv, hv);
        Vector2 closest = origin + u * qx + v * qy;
        return FromClosestPoints(closest, 0f, center, radius, rel);
    }

    /// <summary>The contact of two cores whose closest points are known, grown by their radii.</summary>
    private static ShapeContact FromClosestPoints(Vector2 pa, float ra, Vector2 pb, float rb, Vector2 fallbackDirection)
    {
        Vector2 d = pb - pa;
        float distance = d.Length();
        ShapeContact c;
        if (distance > Epsilon)
        {
            c.Normal = d / distance;
        }
        else
        {
            float fallback = fallbackDirection.Length();
            c.Normal = fallback > Epsilon ? fallbackDirection / fallback : Vector2.UnitX;
        }
        c.Separation = distance - ra - rb;
        c.Point = (pa + c.Normal * ra + pb - c.Normal * rb) * 0.5f;
        return c;
    }

    private static ShapeContact General(in Shape a, in Shape b)
    {
        Span<Vector2> axes = stackalloc Vector2[8];
        int axisCount = 0;
        AddAxes(a, axes, ref axisCount);
        AddAxes(b, axes, ref axisCount);

        bool apart = axisCount == 0;
        float leastOverlap = float.MaxValue;
        Vector2 leastAxis = Vector2.UnitX;
        for (int i = 0; i < axisCount && !apart; i++)
        {
            Vector2 axis = axes[i];
            Project(a, axis, out float aMin, out float aMax);
            Project(b, axis, out float bMin, out float bMax);
            if (bMin > aMax || aMin > bMax)
            {
                apart = true;
                break;
            }
            float pushForward = aMax - bMin; // moving b along +axis by this separates them
            float pushBack = bMax - aMin;
            if (pushForward < leastOverlap)
            {
                leastOverlap = pushForward;
                leastAxis = axis;
            }
            if (pushBack < leastOverlap)
            {
                leastOverlap = pushBack;
                leastAxis = -axis;
            }
        }

        ShapeContact c;
        if (!apart)
        {
            c.Normal = leastAxis;
            c.Separation = -(leastOverlap + a.Radius + b.Radius);
            Vector2 deepA = Support(a, leastAxis) + leastAxis * a.Radius;
            Vector2 deepB = Support(b, -leastAxis) - leastAxis * b.Radius;
            c.Point = (deepA + deepB) * 0.5f;
            return c;
        }

        // The cores are apart, so no two edges cross and the closest pair involves an end of an edge.
        float best = float.MaxValue;
        Vector2 bestA = a.P0;
        Vector2 bestB = b.P0;
        int edgesA = EdgeCount(a);
        int edgesB = EdgeCount(b);
        for (int i = 0; i < edgesA; i++)
        {
            Edge(a, i, out Vector2 a0, out Vector2 a1);
            for (int j = 0; j < edgesB; j++)
            {
                Edge(b, j, out Vector2 b0, out Vector2 b1);
                Consider(a0, b0, b1, false, ref best, ref bestA, ref bestB);
                Consider(a1, b0, b1, false, ref best, ref bestA, ref bestB);
                Consider(b0, a0, a1, true, ref best, ref bestA, ref bestB);
                Consider(b1, a0, a1, true, ref best, ref bestA, ref bestB);
            }
        }
        return FromClosestPoints(bestA, a.Radius, bestB, b.Radius, b.Center - a.Center);
    }

    private static void Consider(Vector2 p, Vector2 s0, Vector2 s1, bool pointIsOnB, ref float best, ref Vector2 bestA, ref Vector2 bestB)
    {
        Vector2 q = ClosestOnSegment(p, s0, s1);
        float d = Vector2.DistanceSquared(p, q);
        if (d >= best)
            return;
        best = d;
        if (pointIsOnB)
        {
            bestA = q;
            bestB = p;
        }
        else
        {
            bestA = p;
            bestB = q;
        }
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 s0, Vector2 s1)
    {
        Vector2 d = s1 - s0;
        float lengthSquared = d.LengthSquared();
        if (lengthSquared < Epsilon)
            return s0;
        float t = Math.Clamp(Vector2.Dot(p - s0, d) / lengthSquared, 0f, 1f);
        return s0 + d * t;
    }

    private static int EdgeCount(in Shape s) => s.Count == 4 ? 4 : 1;

    private static void Edge(in Shape s, int i, out Vector2 e0, out Vector2 e1)
    {
        switch (s.Count)
        {
            case 1:
                e0 = e1 = s.P0;
                return;
            case 2:
                e0 = s.P0;
                e1 = s.P1;
                return;
        }
        e0 = s.Point(i);
        e1 = s.Point((i + 1) & 3);
    }

    private static void AddAxes(in Shape s, Span<Vector2> axes, ref int count)
    {
        switch (s.Count)
        {
            case 2:
                // A segment needs its own direction too: two segments on one line overlap on every normal.
                AddAxis(s.P1 - s.P0, axes, ref count);
                AddAxis(Perpendicular(s.P1 - s.P0), axes, ref count);
                break;
            case 4:
                AddAxis(Perpendicular(s.P1 - s.P0), axes, ref count);
                AddAxis(Perpendicular(s.P3 - s.P0), axes, ref count);
                break;
        }
    }

    private static void AddAxis(Vector2 direction, Span<Vector2> axes, ref int count)
    {
        float length = direction.Length();
        if (length > Epsilon)
            axes[count++] = direction / length;
    }

    private static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    private static void Project(in Shape s, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(s.P0, axis);
        for (int i = 1; i < s.Count; i++)
        {
            float d = Vector2.Dot(s.Point(i), axis);
            if (d < min)
                min = d;
            else if (d > max)
                max = d;
        }
    }

    private static Vector2 Support(in Shape s, Vector2 direction)
    {
        Vector2 best = s.P0;
        float bestDot = Vector2.Dot(best, direction);
        for (int i = 1; i < s.Count; i++)
        {
            Vector2 p = s.Point(i);
            float d = Vector2.Dot(p, direction);
            if (d > bestDot)
            {
                bestDot = d;
                best = p;
            }
        }
        return best;
    }
}
