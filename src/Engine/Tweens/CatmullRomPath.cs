using System.Numerics;

namespace Ondravel.Engine.Tweens;

/// <summary>
/// A Catmull-Rom curve through a start point and waypoints, walked at even speed: each segment is measured with
/// a fixed number of samples (its resolution), and progress along the path is distance travelled, not segment
/// count. Buffers are kept and reused, so a pooled tween builds new paths without allocating once warm.
/// </summary>
internal sealed class CatmullRomPath
{
    private Vector3[] _points = new Vector3[8];
    private float[] _lengths = new float[81];
    private int _pointCount;
    private int _resolution = 10;
    private float _total;

    internal int WaypointCount => Math.Max(0, _pointCount - 1);

    /// <summary>Keeps the waypoints (the start point is given later, when the tween begins).</summary>
    internal void SetWaypoints(ReadOnlySpan<Vector3> waypoints, int resolution)
    {
        _resolution = Math.Max(1, resolution);
        _pointCount = waypoints.Length + 1;
        if (_points.Length < _pointCount)
            _points = new Vector3[_pointCount];
        waypoints.CopyTo(_points.AsSpan(1));
        _total = 0f;
    }

    internal Vector3 End => _points[_pointCount - 1];

    /// <summary>Sets the start point and measures the path.</summary>
    internal void Build(Vector3 start)
    {
        _points[0] = start;
        int segments = _pointCount - 1;
        int samples = segments * _resolution + 1;
        if (_lengths.Length < samples)
            _lengths = new float[samples];
        _lengths[0] = 0f;
        Vector3 previous = start;
        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 1; k <= _resolution; k++)
            {
                Vector3 point = PointOnSegment(s, (float)k / _resolution);
                total += Vector3.Distance(previous, point);
                _lengths[s * _resolution + k] = total;
                previous = point;
            }
        }
        _total = total;
    }

    /// <summary>The point at <paramref name="progress"/> (0 to 1, clamped) of the path's length.</summary>
    internal Vector3 Evaluate(float progress)
    {
        if (_pointCount < 2)
            return _points[0];
        if (!(progress > 0f))
            return _points[0];
        if (progress >= 1f || _total <= 0f)
            return End;
        float distance = progress * _total;
        int samples = (_pointCount - 1) * _resolution;
        // The first sample at or past the distance; the lengths only grow, so a binary search finds it.
        int low = 1, high = samples;
        while (low < high)
        {
            int middle = (low + high) >> 1;
            if (_lengths[middle] < distance)
                low = middle + 1;
            else
                high = middle;
        }
        float before = _lengths[low - 1];
        float span = _lengths[low] - before;
        float within = span > 0f ? (distance - before) / span : 0f;
        int segment = (low - 1) / _resolution;
        float t = ((low - 1) % _resolution + within) / _resolution;
        return PointOnSegment(segment, t);
    }

    private Vector3 PointOnSegment(int segment, float t)
    {
        // The ends repeat their own point as the outer control point.
        Vector3 p0 = _points[Math.Max(segment - 1, 0)];
        Vector3 p1 = _points[segment];
        Vector3 p2 = _points[segment + 1];
        Vector3 p3 = _points[Math.Min(segment + 2, _pointCount - 1)];
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
